namespace Platform.Input;

/// <summary>Feeds one frame of pointer and key events into <see cref="InputState"/>.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
