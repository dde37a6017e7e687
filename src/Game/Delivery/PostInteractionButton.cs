using System.Numerics;
using Game.Story;
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The post office: its pulsing marker and a tap area on its own object. A tap walks the player to the
/// near stop point (or not, from between them) and fills the load, also when it is full already.
/// </summary>
public sealed class PostInteractionButton : Component
{
    public SceneObject? spriteButton;
    public Transform? leftStopPoint;
    public Transform? rightStopPoint;
    public float speed = 5f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;

    /// <summary>Optional: heard as the load is handed over.</summary>
    public AudioSource? pickupSound;

    public bool IsBetweenPoints(Transform player) => DeliveryWalk.IsBetween(player.position.X, leftStopPoint, rightStopPoint);

    public Vector3 GetStopPoint(Transform player) => DeliveryWalk.StopPoint(player.position.X, transform.position, leftStopPoint, rightStopPoint);

    public IEnumerator<Wait> MovePlayerAndFill()
    {
        isBusy = true;
        using var walk = DeliveryWalk.WalkThen(transform, leftStopPoint, rightStopPoint, FillPackages);
        while (walk.MoveNext())
        {
            yield return walk.Current;
        }
        isBusy = false;
    }

    protected override void Awake()
    {
        startScale = spriteButton.Exists() ? spriteButton.transform.localScale : Vector3.One;
    }

    protected override void Update() => MarkerPulse.Apply(spriteButton, startScale, amount, speed, Host.Time.time);

    protected override void OnTap()
    {
        if (!isBusy)
        {
            StartRoutine(MovePlayerAndFill());
        }
    }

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
