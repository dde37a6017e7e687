using Platform.Drawing;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>Fades a sprite in from clear and out again, for ever, on game time; its colour stays.</summary>
public sealed class SpriteFadeLoop : Component
{
    public SpriteRenderer? fadeSprite;

    /// <summary>Seconds of one fade, in or out.</summary>
    public float fadeDuration = 1f;

    /// <summary>Time spent in the current fade.</summary>
    public float timer;

    public bool fadingIn = true;

    protected override void Update()
    {
        if (!fadeSprite.Exists())
        {
            return;
        }
        timer += Host.Time.deltaTime;
        // A zero length flips every frame instead of dividing by zero.
        var p = fadeDuration > 0f ? Math.Clamp(timer / fadeDuration, 0f, 1f) : 1f;
        fadeSprite.color = fadeSprite.color.WithAlpha(fadingIn ? p : 1f - p);
        if (timer >= fadeDuration)
        {
            timer = 0f;
            fadingIn = !fadingIn;
        }
    }
}
