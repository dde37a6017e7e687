namespace Platform.Net;

/// <summary>
/// A request under way, polled from the main thread (typically once per frame by a routine).
/// The results read as empty until the request has finished; reading them never blocks.
/// </summary>
public sealed class HttpRequest
{
    private readonly Task<HttpReply> task;
    private HttpReply reply;
    private bool done;

    public HttpRequest(Task<HttpReply> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        this.task = task;
    }

    public bool IsDone => Poll();

    public bool Ok => Poll() && reply.Ok;

    public string Text => Poll() ? reply.Text : "";

    public string Error => Poll() ? reply.Error : "";

    private bool Poll()
    {
        if (done)
        {
            return true;
        }
        if (!task.IsCompleted)
        {
            return false;
        }
        reply = task.Status switch
        {
            TaskStatus.RanToCompletion => task.Result,
            TaskStatus.Canceled => new HttpReply(false, "", "Request cancelled"),
            _ => new HttpReply(false, "", "Request failed: " + task.Exception!.GetBaseException().Message),
        };
        done = true;
        return true;
    }
}
