namespace Game.Dialogue;

/// <summary>The last lines shown in this run, oldest first; a new line past the capacity pushes out the oldest.</summary>
public sealed class DialogueHistory
{
    public const int Capacity = 100;

    private readonly DialogueHistoryEntry[] _entries = new DialogueHistoryEntry[Capacity];
    private int _first;

    public int Count { get; private set; }

    /// <summary>0 is the oldest line kept, <see cref="Count"/> − 1 the newest.</summary>
    public DialogueHistoryEntry this[int index] => _entries[(_first + index) % Capacity];

    public void Add(NewDialogueLine line)
    {
        var entry = new DialogueHistoryEntry(line.speaker, line.emotion, line);
        if (Count < Capacity)
        {
            _entries[(_first + Count) % Capacity] = entry;
            Count++;
            return;
        }
        _entries[_first] = entry;
        _first = (_first + 1) % Capacity;
    }
}
