using System.Numerics;
using Game.Player;
using Game.Story;
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The post office. A tap walks the player to it (or not, from between its stop points) and fills the load,
/// also when it is full already.
/// </summary>
public sealed class PostInteractionButton : Component, ITapTarget
{
    public SceneObject? spriteButton;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;
    public Transform? leftStopPoint;
    public Transform? rightStopPoint;

    /// <summary>Optional: heard as the load is handed over.</summary>
    public AudioSource? pickupSound;

    public IEnumerator<Wait> MovePlayerAndFill()
    {
        isBusy = true;
        foreach (var wait in DeliveryStop.WalkThen(transform, leftStopPoint, rightStopPoint, FillPackages))
        {
            yield return wait;
        }
        isBusy = false;
    }

    /// <summary>Between the two stop points, both ends included, in x only.</summary>
    public bool IsBetweenPoints(Transform player) => DeliveryStop.IsBetween(leftStopPoint, rightStopPoint, player);

    /// <summary>The near side's stop point: the left one for a player left of the place, the right one otherwise.</summary>
    public Vector3 GetStopPoint(Transform player) => DeliveryStop.StopPoint(transform, leftStopPoint, rightStopPoint, player);

    protected override void Awake()
    {
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    /// <summary>Shown (only the target house is) and not busy with the last tap.</summary>
    public bool TakesTap => !isBusy && sceneObject.activeInHierarchy;

    /// <summary>Unless one is still being handled, the walk there and the place's work.</summary>
    public void Tap()
    {
        if (!isBusy)
        {
            StartRoutine(MovePlayerAndFill());
        }
    }

    protected override void OnTap() => Tap();

    /// <summary>Hidden mid-walk (a dialogue began) its routine has ended: the place takes taps again once shown.</summary>
    protected override void OnDisable() => isBusy = false;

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
