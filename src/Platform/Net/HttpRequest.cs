namespace Platform.Net;

/// <summary>
/// A request under way, polled from the main thread (typically once per frame by a routine).
/// The results read as empty until the request has finished; reading them never blocks.
/// </summary>
public sealed class HttpRequest
{
    private readonly Task<HttpReply> _task;
    private HttpReply _reply;
    private bool _done;

    public HttpRequest(Task<HttpReply> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _task = task;
    }

    public bool IsDone => Poll();

    public bool Ok => Poll() && _reply.Ok;

    public string Text => Poll() ? _reply.Text : "";

    public string Error => Poll() ? _reply.Error : "";

    private bool Poll()
    {
        if (_done)
        {
            return true;
        }
        if (!_task.IsCompleted)
        {
            return false;
        }
        _reply = _task.Status switch
        {
            TaskStatus.RanToCompletion => _task.Result,
            TaskStatus.Canceled => new HttpReply(false, "", "Request cancelled"),
            _ => new HttpReply(false, "", "Request failed: " + _task.Exception!.GetBaseException().Message),
        };
        _done = true;
        return true;
    }
}
