using Platform.Input;

namespace Autoplay;

/// <summary>
/// Walks the player's figure along the street with the arrow keys, running (a double press) when the way
/// is long. A key held while the figure does not move is let go and pressed again, since the game takes a
/// press only while the player may move; a figure that never moves is blocked.
/// </summary>
internal sealed class Walker(Hands hands, ScreenReader screen)
{
    // Near enough: a tap or a trigger area takes over from here.
    public const float Arrive = 0.3f;

    // Further than this, the player runs.
    private const float RunFrom = 6f;

    // A held key that has not moved the figure for this long is pressed again.
    private const float StillFor = 0.5f;

    // So many presses in a row without a step (six seconds of them) mean the way is shut, not that the
    // game holds the player for a moment (a phone that rings first).
    private const int BlockedAfter = 12;

    private float _lastX = float.NaN;
    private float _movedAt;
    private int _stillPresses;
    private bool _firstPressDone;

    /// <summary>The figure has not moved through several presses of the key.</summary>
    public bool Blocked => _stillPresses >= BlockedAfter;

    /// <summary>One frame of walking toward x; true once there.</summary>
    public bool Toward(float x, float playerX)
    {
        var offset = x - playerX;
        if (MathF.Abs(offset) < Arrive)
        {
            Stop();
            return true;
        }
        if (playerX != _lastX)
        {
            _lastX = playerX;
            _movedAt = screen.Now;
            _stillPresses = 0;
        }
        var key = offset > 0 ? Key.Right : Key.Left;
        if (hands.Held == key)
        {
            if (screen.Now - _movedAt > StillFor)
            {
                hands.LetGo();
                _stillPresses++;
                _movedAt = screen.Now;
            }
            return false;
        }
        if (MathF.Abs(offset) > RunFrom && !_firstPressDone)
        {
            // The first of the two presses; the key is held down at the next one.
            hands.LetGo();
            hands.Press(key);
            _firstPressDone = true;
            return false;
        }
        _firstPressDone = false;
        hands.Hold(key);
        _movedAt = screen.Now;
        return false;
    }

    public void Stop()
    {
        hands.LetGo();
        _stillPresses = 0;
        _firstPressDone = false;
        _lastX = float.NaN;
    }
}
