using Platform.Audio.Voices;
using Platform.Drawing;

namespace Game.Dialogue;

/// <summary>
/// The faces a speaker shows in one of his looks (Amir in his father's cap, Teymoor in his brother's hat, a
/// younger self): worn while a figure in the world shows one of its rigs. A face it leaves out is his usual one;
/// so is the voice (a younger self speaks higher).
/// </summary>
public sealed class PortraitLook
{
    public List<Rig> rigs = [];
    public Art? idle;
    public Art? happy;
    public Art? angry;
    public Art? sad;
    public Art? worried;
    public VoiceTimbre? voice;
}
