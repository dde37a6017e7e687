using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The post office. A tap walks the player to it (or not, from between its stop points) and fills the load,
/// also when it is full already.
/// </summary>
public sealed class PostInteractionButton : DeliveryStopButton
{
    public Transform? leftStopPoint;
    public Transform? rightStopPoint;

    /// <summary>Optional: heard as the load is handed over.</summary>
    public AudioSource? pickupSound;

    protected override Transform? LeftStop => leftStopPoint;

    protected override Transform? RightStop => rightStopPoint;

    public IEnumerator<Wait> MovePlayerAndFill()
    {
        isBusy = true;
        foreach (var wait in WalkThen(FillPackages))
        {
            yield return wait;
        }
        isBusy = false;
    }

    protected override IEnumerator<Wait> TapRoutine() => MovePlayerAndFill();

    private void FillPackages()
    {
        if (!DeliveryManager.Instance.Exists())
        {
            return;
        }
        DeliveryManager.Instance.FillPackages();
        if (pickupSound.Exists())
        {
            pickupSound.Play();
        }
    }
}
