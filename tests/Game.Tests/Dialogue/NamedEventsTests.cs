/*
 * Tests the registry that maps a string key to callbacks, through Register, Unregister, Invoke and
 * the events dictionary itself. Callbacks A and B note their names in a list, so each test reads
 * off which ran, how often and in what order.
 */
using Game.Dialogue;

namespace Game.Tests.Dialogue;

/// <summary>The registry is global for the run, so every test uses its own keys and leaves them empty.</summary>
public class NamedEventsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list starts empty although
    /// the registry lives on.
    /// </summary>
    private readonly List<string> _calls = [];

    private void A() => _calls.Add("A");

    private void B() => _calls.Add("B");

    [Fact]
    public void AKeyNobodyRegisteredDoesNothing()
    {
        NewDialogueEvents.Invoke("named_events_nobody");

        // Raising an unknown key must not leave an entry behind either.
        Assert.False(NewDialogueEvents.events.ContainsKey("named_events_nobody"));
    }

    [Fact]
    public void ACallbackRegisteredTwiceRunsTwiceAndEachUnregisterTakesOneAway()
    {
        const string key = "named_events_twice";
        NewDialogueEvents.Register(key, A);
        NewDialogueEvents.Register(key, A);
        NewDialogueEvents.Invoke(key);
        Assert.Equal(["A", "A"], _calls);

        // A callback made separately for the same object and method counts as the same one.
        NewDialogueEvents.Unregister(key, new Action(A));
        _calls.Clear();
        NewDialogueEvents.Invoke(key);
        Assert.Equal(["A"], _calls);

        NewDialogueEvents.Unregister(key, A);
        // Taking away the last callback removes the key itself, not just its content.
        Assert.False(NewDialogueEvents.events.ContainsKey(key));
        _calls.Clear();
        NewDialogueEvents.Invoke(key);
        Assert.Empty(_calls);
    }

    [Fact]
    public void CallbacksRunInRegistrationOrderAndRemovalTakesTheLatestEqualOne()
    {
        const string key = "named_events_order";
        NewDialogueEvents.Register(key, A);
        NewDialogueEvents.Register(key, B);
        NewDialogueEvents.Register(key, A);

        // From A, B, A the last A goes and A, B is left. Removing the first one instead would give
        // B, A.
        NewDialogueEvents.Unregister(key, A);
        NewDialogueEvents.Invoke(key);

        Assert.Equal(["A", "B"], _calls);
        NewDialogueEvents.Unregister(key, A);
        NewDialogueEvents.Unregister(key, B);
        Assert.False(NewDialogueEvents.events.ContainsKey(key));
    }

    [Fact]
    public void UnregisteringWhatIsNotThereChangesNothing()
    {
        const string key = "named_events_absent";
        NewDialogueEvents.Unregister(key, A);
        Assert.False(NewDialogueEvents.events.ContainsKey(key));

        NewDialogueEvents.Register(key, A);
        // The key exists now, but B was not registered under it, so A has to stay.
        NewDialogueEvents.Unregister(key, B);
        NewDialogueEvents.Invoke(key);

        Assert.Equal(["A"], _calls);
        NewDialogueEvents.Unregister(key, A);
    }

    [Fact]
    public void ChangesDuringARaiseApplyFromTheNextRaise()
    {
        const string key = "named_events_during";
        // Takes itself off and adds B while the raise is running. That raise still goes through
        // the callbacks it began with, so A runs and B does not.
        void Leaving()
        {
            _calls.Add("leaving");
            NewDialogueEvents.Unregister(key, Leaving);
            NewDialogueEvents.Register(key, B);
        }
        NewDialogueEvents.Register(key, Leaving);
        NewDialogueEvents.Register(key, A);

        NewDialogueEvents.Invoke(key);
        Assert.Equal(["leaving", "A"], _calls);

        _calls.Clear();
        // Leaving is gone by now and B was added behind A, hence A, B.
        NewDialogueEvents.Invoke(key);
        Assert.Equal(["A", "B"], _calls);
        NewDialogueEvents.Unregister(key, A);
        NewDialogueEvents.Unregister(key, B);
    }

    [Fact]
    public void KeysDifferingInLetterCaseAreDifferentEvents()
    {
        NewDialogueEvents.Register("Named_Events_Case", A);

        NewDialogueEvents.Invoke("named_events_case");
        Assert.Empty(_calls);
        NewDialogueEvents.Invoke("Named_Events_Case");
        Assert.Equal(["A"], _calls);
        NewDialogueEvents.Unregister("Named_Events_Case", A);
    }
}
