/*
 * Tests form posts from the service's result down to the bytes on the wire. Most network cases run
 * a real HttpClientTransport against a LocalHttpServer and poll the returned HttpRequest until it
 * is done. Cases about time-out conversion and throwing transports use a RecordingTransport, and
 * two build an HttpRequest straight from a task. Throughout, a failure is expected to arrive as a
 * finished request with Ok false and an error text, not as an exception.
 */
using System.Diagnostics;
using System.Net;
using Platform.Hosting;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class HttpServiceTests
{
    /// <summary>
    /// Both '*' and '#' need escaping here, which makes this short value a useful probe of the
    /// encoding.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] GiftCode = [new("email", "*55#")];

    private readonly HttpService _http = new(new HttpClientTransport());

    [Fact]
    public void ASuccessfulPostSendsTheFormAndHandsBackTheBody()
    {
        using var server = new LocalHttpServer(200, "DONE\n-1\n100\n---\n");
        // Space, '&', '=' and '#' have meaning in a form or URL, and the Persian name needs
        // multi-byte UTF-8; a missed escape would change the decoded fields.
        KeyValuePair<string, string>[] fields = [new("email", "*1 2&3=#"), new("name", "امیر")];

        HttpRequest request = WaitForReply(_http.PostForm(server.Url, fields, 5f));

        Assert.True(request.Ok, request.Error);
        Assert.Equal("DONE\n-1\n100\n---\n", request.Text);
        Assert.Equal("", request.Error);
        var sent = Assert.Single(server.Received);
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", sent.ContentType);
        Assert.Equal(fields, Decode(sent.Body));
    }

    [Fact]
    public void AGiftCodeIsSentAsTheOnlyFieldUrlEncoded()
    {
        using var server = new LocalHttpServer(200, "done");

        WaitForReply(_http.PostForm(server.Url, GiftCode, 5f));

        // Compares the raw body because decoding would hide a bare '*', which some encoders leave
        // alone. '*' is byte 2A and '#' is byte 23.
        Assert.Equal("email=%2A55%23", Assert.Single(server.Received).Body);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(404, true)]
    public void AnErrorStatusFailsWithTheCodeInTheErrorText(int status, bool readsAsNotFound)
    {
        using var server = new LocalHttpServer(status, "server says no");

        HttpRequest request = WaitForReply(_http.PostForm(server.Url, GiftCode, 5f));

        Assert.False(request.Ok);
        Assert.Contains(status.ToString(), request.Error);
        // The server's body stays readable even though the request failed.
        Assert.Equal("server says no", request.Text);
        string error = request.Error.ToLowerInvariant();
        // A status error must not read like a name or connection failure, whose wording other
        // tests here look for.
        Assert.DoesNotContain("resolve", error);
        Assert.DoesNotContain("couldn't connect", error);
        // Accepts the status name with or without a space; 404 must contain it and 500 must not.
        Assert.Equal(readsAsNotFound, error.Contains("notfound") || error.Contains("not found"));
    }

    [Fact]
    public void AHeadlessHostSendsNothingUnlessItIsGivenATransport()
    {
        using var server = new LocalHttpServer(200, "DONE");
        using var offline = new HeadlessHost();

        var request = offline.Host.Http.PostForm(server.Url, GiftCode, 5f);

        // Checked without polling, as the refusal has to be complete when PostForm returns.
        Assert.True(request.IsDone);
        Assert.False(request.Ok);
        Assert.Equal("No network in this host: " + server.Url, request.Error);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void ARefusedConnectionFailsWithCouldNotConnect()
    {
        HttpRequest request = WaitForReply(_http.PostForm(LocalHttpServer.RefusingUrl(), GiftCode, 5f));

        Assert.False(request.Ok);
        Assert.Contains("couldn't connect", request.Error.ToLowerInvariant());
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var server = new LocalHttpServer(200, "too late", hang: true);
        var clock = Stopwatch.StartNew();

        HttpRequest request = WaitForReply(_http.PostForm(server.Url, GiftCode, 0.3f));

        Assert.False(request.Ok);
        Assert.Equal("Request timeout", request.Error);
        // The lower bound leaves a little timer slack under 0.3 s. The upper bound shows that the
        // request's own time-out ended the wait, well before the 15 s limit in WaitForReply.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(5));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void AReplyLargerThanTheTransportHoldsFailsAsTooLarge(int status)
    {
        // "done\n" adds five bytes to a run of MaxReplyBytes digits, so the reply is five bytes
        // over the limit. Its first line looks like a success, which is why the text must come
        // back empty and not cut short.
        using var server = new LocalHttpServer(status, "done\n" + new string('9', HttpClientTransport.MaxReplyBytes));

        HttpRequest request = WaitForReply(_http.PostForm(server.Url, GiftCode, 5f));

        Assert.False(request.Ok);
        Assert.StartsWith("Reply too large", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void ANameThatDoesNotResolveFailsWithResolve()
    {
        // The .invalid top-level domain never resolves.
        HttpRequest request = WaitForReply(_http.PostForm("http://gifts.invalid/redeem", GiftCode, 10f));

        Assert.False(request.Ok);
        Assert.Contains("resolve", request.Error.ToLowerInvariant());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/gifts")]
    public void AnInvalidUrlFailsAtOnce(string url)
    {
        // No polling here either: a bad address fails before the call returns. The ftp case is a
        // well-formed absolute URL, so the scheme is checked too.
        HttpRequest request = _http.PostForm(url, GiftCode, 5f);

        Assert.True(request.IsDone);
        Assert.False(request.Ok);
        Assert.StartsWith("Invalid URL", request.Error);
    }

    [Fact]
    public void ARequestShowsNothingUntilItsTaskHasFinished()
    {
        var pending = new TaskCompletionSource<HttpReply>();
        var request = new HttpRequest(pending.Task);

        Assert.False(request.IsDone);
        Assert.False(request.Ok);
        Assert.Equal("", request.Text);
        Assert.Equal("", request.Error);

        // SetResult completes the task before it returns, so the request can be read on the next
        // line without waiting.
        pending.SetResult(new HttpReply(true, "done", ""));

        Assert.True(request.IsDone);
        Assert.True(request.Ok);
        Assert.Equal("done", request.Text);
    }

    [Fact]
    public void AFaultedOrCancelledTaskBecomesAFailedRequest()
    {
        var faulted = new HttpRequest(Task.FromException<HttpReply>(new InvalidOperationException("socket gone")));
        var cancelled = new HttpRequest(Task.FromCanceled<HttpReply>(new CancellationToken(canceled: true)));

        Assert.True(faulted.IsDone);
        Assert.False(faulted.Ok);
        Assert.Contains("socket gone", faulted.Error);
        Assert.True(cancelled.IsDone);
        Assert.False(cancelled.Ok);
        // Only a non-empty text is required, so the wording for a cancelled task stays free to
        // change.
        Assert.NotEqual("", cancelled.Error);
    }

    [Fact]
    public void ATransportThatThrowsGivesAFailedRequestInsteadOfAnException()
    {
        // This transport throws from the call itself and hands back no task, a different path from
        // a faulted task.
        var service = new HttpService(new RecordingTransport { ThrowOnCall = new InvalidOperationException("boom") });

        HttpRequest request = service.PostForm("http://127.0.0.1/", GiftCode, 5f);

        Assert.True(request.IsDone);
        Assert.False(request.Ok);
        Assert.Contains("boom", request.Error);
    }

    [Theory]
    [InlineData(2.5f, 2500)]
    [InlineData(0f, -1)]
    [InlineData(-3f, -1)]
    [InlineData(float.NaN, -1)]
    [InlineData(float.PositiveInfinity, -1)]
    [InlineData(1e30f, -1)]
    public void TheTimeOutIsPassedInMillisecondsOrAsNone(float seconds, int expectedMs)
    {
        var transport = new RecordingTransport();

        // The returned request is not needed, because the transport notes the time-out during the
        // call.
        new HttpService(transport).PostForm("http://127.0.0.1/", GiftCode, seconds);

        // Minus one millisecond equals Timeout.InfiniteTimeSpan, meaning no time-out. 2.5 s
        // becomes 2500 ms, while zero, negative, NaN, infinite and too-large values such as 1e30 s
        // become -1.
        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), transport.LastTimeout);
    }

    /// <summary>Polls the way a routine does, once per frame, never blocking on the task.</summary>
    private static HttpRequest WaitForReply(HttpRequest request)
    {
        var clock = Stopwatch.StartNew();
        // The 15 s guard is longer than the longest time-out passed in this class, 10 s, so a
        // request has time to fail by itself first.
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the request never finished");
            Thread.Sleep(16);
        }
        return request;
    }

    /// <summary>
    /// Splits before decoding, so escaped '&amp;' and '=' inside a value survive: "email=%2A55%23"
    /// gives email and "*55#". A pair without '=' would throw, which fails the test.
    /// </summary>
    private static KeyValuePair<string, string>[] Decode(string form)
    {
        string[] pairs = form.Split('&');
        var fields = new KeyValuePair<string, string>[pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
        {
            string[] parts = pairs[i].Split('=');
            fields[i] = new(WebUtility.UrlDecode(parts[0]), WebUtility.UrlDecode(parts[1]));
        }
        return fields;
    }
}
