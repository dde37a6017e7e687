namespace Platform.Tests.Scenes;

public sealed class EventTests
{
    private readonly Announcer announcer = new();
    private readonly List<string> calls = [];

    [Fact]
    public void RemovingTakesAwayTheMostRecentEqualRegistration()
    {
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        announcer.Changed += a;
        announcer.Changed += b;
        announcer.Changed += a;

        announcer.Changed -= a;
        announcer.Raise();

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void ARaiseCallsTheListenersPresentWhenItBegan()
    {
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        announcer.Changed += () =>
        {
            calls.Add("first");
            announcer.Changed -= second;
            announcer.Changed += late;
        };
        announcer.Changed += second;

        announcer.Raise();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        announcer.Raise();
        Assert.Equal(["first", "late"], calls);
    }
}
