/*
 * Pins down the C# event rules that listeners rely on when they are added or removed, also in the
 * middle of a raise.
 */
namespace Platform.Tests.Scenes;

public sealed class EventTests
{
    private readonly Announcer _announcer = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void RemovingTakesAwayTheMostRecentEqualRegistration()
    {
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        _announcer.Changed += a;
        _announcer.Changed += b;
        _announcer.Changed += a;

        // The list a, b, a loses its last entry; losing the first would give b, a.
        _announcer.Changed -= a;
        _announcer.Raise();

        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void ARaiseCallsTheListenersPresentWhenItBegan()
    {
        Action late = () => _calls.Add("late");
        Action second = () => _calls.Add("second");
        _announcer.Changed += () =>
        {
            _calls.Add("first");
            // Delegates are immutable, so both changes make a new list and the raise under way
            // keeps the old one.
            _announcer.Changed -= second;
            _announcer.Changed += late;
        };
        _announcer.Changed += second;

        _announcer.Raise();
        Assert.Equal(["first", "second"], _calls);

        _calls.Clear();
        _announcer.Raise();
        Assert.Equal(["first", "late"], _calls);
    }
}
