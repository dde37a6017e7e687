using Game.Languages;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Delivery;

/// <summary>
/// The door of a delivery house: its person comes out and takes the parcel with a line of their own
/// (never the one they said last), and a tip for a quick delivery shows under the line. It stands apart
/// from the house's tap area, which is hidden at the hand-over.
/// </summary>
public sealed class DoorHandover : Component
{
    public DoorLines? lines;
    public SceneObject? resident;
    public SceneObject? balloon;
    public WorldText? lineText;
    public WorldText? tipText;

    /// <summary>How long the person stays at the door.</summary>
    public float showSeconds = 3.5f;

    /// <summary>The tip as shown; {0} is the coins, in Persian digits.</summary>
    public static readonly UiText TipFormat = new("door.tip", "{0} سکه انعام");

    private Routine? _showing;

    /// <summary>The line said last, "" before the first hand-over.</summary>
    public string LastLine { get; private set; } = "";

    public bool IsOpen => resident.Exists() && resident.activeSelf;

    /// <summary>The person takes the parcel; a tip above nothing is shown with its own line.</summary>
    public void HandOver(int tip)
    {
        var said = tip > 0 ? lines?.tipLines : lines?.lines;
        LastLine = Pick(said);
        if (lineText.Exists())
        {
            lineText.text = lines is null || said is null ? LastLine : lines.Shown(Host, tip > 0, said.IndexOf(LastLine));
        }
        if (tipText.Exists())
        {
            tipText.sceneObject.SetActive(tip > 0);
            if (tip > 0)
            {
                tipText.text = TipFormat.Shown(Host, tip);
            }
        }
        _showing?.Stop();
        _showing = StartRoutine(Show());
    }

    protected override void Awake() => Close();

    private IEnumerator<Wait> Show()
    {
        SetShown(true);
        yield return Wait.ForSeconds(showSeconds);
        Close();
    }

    private void Close() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (resident.Exists())
        {
            resident.SetActive(shown);
        }
        if (balloon.Exists())
        {
            balloon.SetActive(shown);
        }
    }

    /// <summary>Any line of the list but the one said last.</summary>
    private string Pick(List<string>? said)
    {
        if (said is null || said.Count == 0)
        {
            return "";
        }
        var others = said.Count;
        for (var i = 0; i < said.Count; i++)
        {
            if (said[i] == LastLine)
            {
                others--;
            }
        }
        if (others == 0)
        {
            return said[0];
        }
        var k = Host.Random.Range(0, others);
        for (var i = 0; i < said.Count; i++)
        {
            if (said[i] == LastLine)
            {
                continue;
            }
            if (k-- == 0)
            {
                return said[i];
            }
        }
        return said[0];
    }
}
