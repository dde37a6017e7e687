using System.Net;
using Microsoft.AspNetCore.Http;

namespace GiftServer.Tests;

/// <summary>Who a request is from, with and without trusted proxies in front.</summary>
public sealed class ClientAddressTests
{
    public static TheoryData<string, string, string[], string> Cases => new()
    {
        // trusted, sender, X-Forwarded-For lines, the client
        { "", "127.0.0.2", [], "127.0.0.2" },
        { "", "127.0.0.2", ["127.5.0.1"], "127.0.0.2" },
        { "127.0.0.1/32", "127.0.0.2", ["127.5.0.1"], "127.0.0.2" },
        { "127.0.0.1/32", "127.0.0.1", [], "127.0.0.1" },
        { "127.0.0.1/32", "127.0.0.1", ["127.5.0.1"], "127.5.0.1" },
        { "127.0.0.1/32", "::ffff:127.0.0.1", ["::ffff:127.5.0.1"], "127.5.0.1" },
        // What the client sent itself stands before what the proxy appended, and is passed over.
        { "127.0.0.1/32", "127.0.0.1", ["127.9.9.9, 127.5.0.1"], "127.5.0.1" },
        { "127.0.0.1/32", "127.0.0.1", ["127.9.9.9", "127.5.0.1"], "127.5.0.1" },
        // Two proxies of ours: the nearer one's entry names the farther one.
        { "127.0.0.0/24", "127.0.0.1", ["127.5.0.1, 127.0.0.7"], "127.5.0.1" },
        { "127.0.0.0/24", "127.0.0.1", ["127.0.0.8 , 127.0.0.7"], "127.0.0.8" },
        { "127.0.0.1/32", "127.0.0.1", ["not an address"], "127.0.0.1" },
        { "127.0.0.0/24", "127.0.0.1", ["127.5.0.1, nonsense, 127.0.0.7"], "127.0.0.7" },
        { "127.0.0.1/32", "127.0.0.1", [""], "127.0.0.1" },
        { "::1/128", "::1", ["2001:db8::5"], "2001:db8::5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheForwardedHeaderCountsOnlyFromATrustedProxy(string trusted, string sender, string[] header, string client)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(sender);
        if (header.Length > 0)
        {
            context.Request.Headers[ClientAddress.Header] = header;
        }
        var addresses = new ClientAddress(trusted.Length == 0 ? [] : [IPNetwork.Parse(trusted)]);

        Assert.Equal(client, addresses.Of(context));
    }
}
