namespace Desktop.Drawing;

/// <summary>
/// Places rectangles one after another in a rectangle, each as low as it fits, then as far left: the
/// skyline is the top edge of what is placed so far, kept as a list of flat stretches.
/// </summary>
public sealed class SkylinePacker
{
    private readonly int _width;
    private readonly int _height;
    private readonly List<(int X, int Y, int Width)> _skyline = [];

    public SkylinePacker(int width, int height)
    {
        _width = width;
        _height = height;
        _skyline.Add((0, 0, width));
    }

    /// <summary>How high the placed rectangles reach.</summary>
    public int UsedHeight { get; private set; }

    /// <summary>The lower-left corner of a free place of this size, or false when none is left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        var best = -1;
        var bestY = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var top = TopOver(i, width);
            if (top >= 0 && top + height <= _height && top < bestY)
            {
                best = i;
                bestY = top;
            }
        }
        if (best < 0)
        {
            return false;
        }
        x = _skyline[best].X;
        y = bestY;
        Raise(best, x, width, y + height);
        UsedHeight = Math.Max(UsedHeight, y + height);
        return true;
    }

    /// <summary>The height a rectangle standing on stretch i would rest at, or -1 when it sticks out on the right.</summary>
    private int TopOver(int i, int width)
    {
        var x = _skyline[i].X;
        if (x + width > _width)
        {
            return -1;
        }
        var top = 0;
        for (var j = i; j < _skyline.Count && _skyline[j].X < x + width; j++)
        {
            top = Math.Max(top, _skyline[j].Y);
        }
        return top;
    }

    /// <summary>The stretches under the new rectangle become one at its top; one cut in two keeps its rest.</summary>
    private void Raise(int first, int x, int width, int top)
    {
        var end = x + width;
        var i = first;
        while (i < _skyline.Count && _skyline[i].X < end)
        {
            var s = _skyline[i];
            var sEnd = s.X + s.Width;
            if (sEnd <= end)
            {
                _skyline.RemoveAt(i);
                continue;
            }
            _skyline[i] = (end, s.Y, sEnd - end);
            break;
        }
        _skyline.Insert(first, (x, top, width));
        // Neighbours at the same height are one stretch.
        for (var j = _skyline.Count - 1; j > 0; j--)
        {
            if (_skyline[j - 1].Y == _skyline[j].Y)
            {
                _skyline[j - 1] = (_skyline[j - 1].X, _skyline[j - 1].Y, _skyline[j - 1].Width + _skyline[j].Width);
                _skyline.RemoveAt(j);
            }
        }
    }
}
