using System.Numerics;
using Game.Story;
using Platform.Audio;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Delivery;

/// <summary>
/// The row of package slots: how many packages the player carries, and a short sideways shake with a
/// warning sound when a house is tapped with none. It shows only while a delivery round is under way (on the
/// delivery step, with packages carried, or while it shakes): the rest of the story it leaves the street's
/// signs alone. The latest instance wins.
/// </summary>
public sealed class DeliveryUI : Component
{
    private const float ShakeDuration = 0.3f;
    private const float ShakeStrength = 15f;

    public static DeliveryUI? Instance { get; private set; }

    public SceneObject? on1;
    public SceneObject? on2;
    public SceneObject? on3;
    public SceneObject? on4;
    public SceneObject? on5;

    /// <summary>Optional: the slots the bigger bag adds after the fifth, on their own piece of the row.</summary>
    public List<SceneObject?> bagSlots = [];
    public SceneObject? bagRow;
    public AudioSource? AS;
    public SceneObject?[] slots = [];
    public Routine? activeShake;
    public UiRect? rect;
    public Vector2 originalPos;

    /// <summary>The kinds of parcel a load is made of (a letter, a box, flowers), drawn in the slots.</summary>
    public List<Art?> parcelArts = [];

    /// <summary>The row's card and its empty slots' frames, hidden between rounds.</summary>
    public Image? card;
    public List<SceneObject> frames = [];

    private bool _shaking;

    /// <summary>Slot i shows exactly when i is less than the count.</summary>
    public void Refresh(int count)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Exists())
            {
                slots[i]!.SetActive(i < count);
            }
        }
    }

    /// <summary>The row as long as the load: its bag's piece shown only when the load is more than five.</summary>
    public void ShowRoom(int load)
    {
        if (bagRow.Exists())
        {
            bagRow.SetActive(load > 5);
        }
    }

    /// <summary>A fresh load: each slot gets a kind of parcel of its own, drawn at random.</summary>
    public void PackKinds()
    {
        if (parcelArts.Count == 0)
        {
            return;
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var parcel = slots[i].Exists() ? slots[i]!.GetComponent<Image>() : null;
            if (parcel.Exists())
            {
                parcel.art = parcelArts[Host.Random.Range(0, parcelArts.Count)];
            }
        }
    }

    /// <summary>A new warning restarts the shake from the rest position.</summary>
    public void ShowEmptyWarning()
    {
        activeShake?.Stop();
        activeShake = StartRoutine(ShakeRoutine());
    }

    /// <summary>Horizontal only, on game time: while the game is paused it holds its last offset.</summary>
    public IEnumerator<Wait> ShakeRoutine()
    {
        if (!rect.Exists())
        {
            yield break;
        }
        rect.anchoredPosition = originalPos;
        _shaking = true;
        var timer = 0f;
        if (AS.Exists())
        {
            AS.Play();
        }
        while (timer < ShakeDuration)
        {
            var step = Host.Time.deltaTime;
            timer += step;
            // Paused, the row holds its last offset instead of trembling on the spot.
            if (step > 0f)
            {
                rect.anchoredPosition = new Vector2(originalPos.X + Host.Random.Range(-ShakeStrength, ShakeStrength), originalPos.Y);
            }
            yield return Wait.NextFrame;
        }
        rect.anchoredPosition = originalPos;
        _shaking = false;
    }

    protected override void LateUpdate()
    {
        var carried = DeliveryManager.Instance.Exists() && DeliveryManager.Instance.CurrentPackages > 0;
        var round = ProgressManager.Instance.Exists() && ProgressManager.Instance.CurrentStepID == StorySteps.Delivery;
        var shown = carried || round || _shaking;
        if (card.Exists() && card.enabled != shown)
        {
            card.enabled = shown;
        }
        foreach (var frame in frames)
        {
            if (frame.Exists() && frame.activeSelf != shown)
            {
                frame.SetActive(shown);
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        slots = [on1, on2, on3, on4, on5, .. bagSlots];
        rect = GetComponent<UiRect>();
        originalPos = rect.Exists() ? rect.anchoredPosition : Vector2.Zero;
        Refresh(0);
    }
}
