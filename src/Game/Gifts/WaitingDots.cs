using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>Dots that brighten one after another while something is on its way; they run while the game is paused too.</summary>
public sealed class WaitingDots : Component
{
    public List<UiGroupAlpha> dots = [];
    public float period = 1.2f;
    public float dimAlpha = 0.25f;

    protected override void Update()
    {
        if (period <= 0f || dots.Count == 0)
        {
            return;
        }
        var phase = Host.Time.unscaledTime / period;
        for (var i = 0; i < dots.Count; i++)
        {
            if (!dots[i].Exists())
            {
                continue;
            }
            // Each dot peaks a share of the period after the one before it.
            var t = phase - (float)i / dots.Count;
            var wave = 0.5f + 0.5f * MathF.Cos((t - MathF.Floor(t)) * MathF.Tau);
            dots[i].alpha = dimAlpha + (1f - dimAlpha) * wave;
        }
    }
}
