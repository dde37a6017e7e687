using Game.Flow;
using Game.Player;
using Platform.Content;
using Platform.Hosting;

namespace Desktop;

/// <summary>
/// F6, for authors: the content is read again from its folder and the scene opened again, with the player
/// back where he stood; the progress, which lives in the settings, goes on. Content with an error is not
/// taken: the errors are shown over the game (file and place in it) and logged, and the old content plays on.
/// </summary>
public sealed class ContentReloader(GameHost host, RaylibRenderer renderer, RaylibAudioDevice? sound, string contentDir)
{
    public const string Refused = "The content was not reloaded; the game goes on with what it had:";

    // More than this many errors end with a count of the rest.
    private const int ErrorsShown = 6;

    public void Reload()
    {
        var place = StandingPlace.Of(host);
        var before = host.Scenes.activeScene;
        var errors = GameContent.Loader(contentDir).Reload(host, renderer.Atlas);
        if (errors.Count == 0 && host.Scenes.activeScene is null)
        {
            // The content that failed when the game started is good now: the game starts.
            host.Scenes.LoadSceneNow(Program.StartSceneOf(host));
        }
        // Refused content leaves the scene that was playing; otherwise it was opened again.
        if (host.Scenes.activeScene is not null && host.Scenes.activeScene != before)
        {
            renderer.ForgetContent();
            sound?.ReleaseIdleSounds();
            if (place is { } standing)
            {
                StandingPlace.PutBack(host, standing);
            }
        }
        if (errors.Count == 0)
        {
            if (renderer.Notice != RaylibRenderer.NoFontMessage)
            {
                renderer.Notice = null;
            }
            host.Log.Info("Content reloaded from " + contentDir);
            return;
        }
        var notice = new System.Text.StringBuilder(Refused);
        for (var i = 0; i < errors.Count; i++)
        {
            host.Log.Error("Content not reloaded: " + errors[i]);
            if (i < ErrorsShown)
            {
                notice.Append('\n').Append(errors[i]);
            }
        }
        if (errors.Count > ErrorsShown)
        {
            notice.Append($"\n... and {errors.Count - ErrorsShown} more (in the log)");
        }
        renderer.Notice = notice.ToString();
    }
}
