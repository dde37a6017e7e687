using Platform.Content;

namespace Platform.Drawing;

/// <summary>The numbers of a channel, in a rig's clip or a pose, within a drawing's range.</summary>
internal static class RigChannelNumbers
{
    public static void Check(ContentErrorSink errors, string at, RigChannel channel)
    {
        DrawingNumbers.Check(errors, at + nameof(RigChannel.rotate), channel.rotate);
        DrawingNumbers.Check(errors, at + nameof(RigChannel.rotateBias), channel.rotateBias);
        DrawingNumbers.Check(errors, at + nameof(RigChannel.moveX), channel.moveX);
        DrawingNumbers.Check(errors, at + nameof(RigChannel.moveY), channel.moveY);
        DrawingNumbers.Check(errors, at + nameof(RigChannel.scaleY), channel.scaleY);
    }
}
