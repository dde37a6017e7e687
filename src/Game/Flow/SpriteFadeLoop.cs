using Platform.Drawing;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>Fades a sprite in and out for ever; it starts fading in from clear.</summary>
public sealed class SpriteFadeLoop : Component
{
    public SpriteRenderer? fadeSprite;
    public float fadeDuration = 1f;
    public float timer;
    public bool fadingIn = true;

    protected override void Update()
    {
        if (!fadeSprite.Exists())
        {
            return;
        }
        timer += Host.Time.deltaTime;
        var p = Math.Clamp(timer / fadeDuration, 0f, 1f);
        fadeSprite.color = fadeSprite.color with { a = fadingIn ? p : 1f - p };
        if (timer >= fadeDuration)
        {
            timer = 0f;
            fadingIn = !fadingIn;
        }
    }
}
