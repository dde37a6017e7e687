using System.Numerics;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// A small ringing phone on screen while any of its sources plays a ring: shown, and shaken in the ring's
/// rhythm (a ring in each first half of two seconds), then hidden again when the ring stops.
/// </summary>
public sealed class RingingPhoneIcon : Component
{
    private const float RingCycle = 2f;
    private const float RingingPart = 1f;

    public List<AudioSource> sources = [];
    public UiRect? icon;

    /// <summary>How far the picture shakes either way, in canvas units.</summary>
    public float shakeAmount = 9f;

    /// <summary>Shakes a second.</summary>
    public float shakeRate = 16f;

    private bool _ringing;
    private double _ringStart;
    private Vector2 _restPosition;

    protected override void Start()
    {
        if (icon.Exists())
        {
            _restPosition = icon.anchoredPosition;
            icon.sceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!icon.Exists())
        {
            return;
        }
        var ringing = AnyRinging();
        // The ring plays on the unscaled clock, so the picture follows it also while the game is paused.
        var now = Host.Time.UnscaledTimePrecise;
        if (ringing != _ringing)
        {
            _ringing = ringing;
            _ringStart = now;
            icon.anchoredPosition = _restPosition;
            icon.sceneObject.SetActive(ringing);
        }
        if (!ringing)
        {
            return;
        }
        var t = (float)(now - _ringStart);
        var shaking = t % RingCycle < RingingPart;
        var offset = shaking ? shakeAmount * MathF.Sin(2f * MathF.PI * shakeRate * t) : 0f;
        icon.anchoredPosition = _restPosition + new Vector2(offset, 0f);
    }

    private bool AnyRinging()
    {
        foreach (var source in sources)
        {
            if (source.Exists() && source.isPlaying)
            {
                return true;
            }
        }
        return false;
    }
}
