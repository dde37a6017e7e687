namespace Platform.Net;

/// <summary>
/// The outcome of a request: Ok with the body text, or not Ok with a short error text
/// (and the body, if the server sent one with its error status).
/// </summary>
public readonly record struct HttpReply(bool Ok, string Text, string Error);
