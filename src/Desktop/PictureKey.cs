using Desktop.Drawing;
using Platform.Hosting;

namespace Desktop;

/// <summary>
/// F12: the next frame is saved as a picture in the player's pictures folder, and a message at the bottom
/// of the window says where (or why it could not be).
/// </summary>
public static class PictureKey
{
    public const string Saved = "تصویر ذخیره شد:";
    public const string SavedWithoutFont = "Picture saved:";
    public const string NotSaved = "تصویر ذخیره نشد:";
    public const string NotSavedWithoutFont = "The picture could not be saved:";

    private const float MessageSeconds = 5f;

    public static void Take(GameHost host, RaylibRenderer renderer)
    {
        string path;
        try
        {
            path = NextPath(PicturesFolder(), DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning("Picture not saved: " + e.Message);
            Tell(host, renderer, NotSaved, NotSavedWithoutFont, e.Message);
            return;
        }
        renderer.CaptureTo(path, written =>
        {
            if (written)
            {
                host.Log.Info("Picture saved: " + path);
                Tell(host, renderer, Saved, SavedWithoutFont, path);
            }
            else
            {
                host.Log.Warning("Picture not saved: " + path + " could not be written");
                Tell(host, renderer, NotSaved, NotSavedWithoutFont, path);
            }
        }, forPlayer: true);
    }

    /// <summary>The user's pictures folder (made if it is not there yet), else a Pictures folder in the home folder.</summary>
    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
        {
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Pictures");
        }
        Directory.CreateDirectory(pictures);
        return pictures;
    }

    /// <summary>"Amir 2026-03-21 18-05-09.png" in the folder, with " (2)" and on when that name is taken.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, "Amir " + now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture));
        var path = stem + ".png";
        for (var n = 2; File.Exists(path); n++)
        {
            path = $"{stem} ({n}).png";
        }
        return path;
    }

    private static void Tell(GameHost host, RaylibRenderer renderer, string heading, string headingWithoutFont, string detail) =>
        renderer.Announce(NoticeHeading.Of(host, heading, headingWithoutFont), headingWithoutFont, detail, MessageSeconds);
}
