using System.Net;

namespace GiftServer;

/// <summary>
/// Who a request comes from: the address it was sent from, or, when that is a trusted reverse proxy, the
/// client the proxy names in X-Forwarded-For. The header is read from its end, each trusted proxy's entry
/// passed over, so a client cannot name itself anyone by sending the header along: a proxy appends to it.
/// From a sender that is no trusted proxy the header is ignored.
/// </summary>
public sealed class ClientAddress
{
    public const string Header = "X-Forwarded-For";

    private readonly IPNetwork[] _trusted;

    public ClientAddress(IReadOnlyList<IPNetwork> trusted)
    {
        _trusted = [.. trusted];
    }

    public string Of(HttpContext context)
    {
        IPAddress? sender = Plain(context.Connection.RemoteIpAddress);
        if (sender is null)
        {
            return "unknown";
        }
        if (!IsTrusted(sender) || !context.Request.Headers.TryGetValue(Header, out var values))
        {
            return sender.ToString();
        }
        IPAddress client = sender;
        // The last entry was appended by the proxy nearest to us; read back to the first one no proxy of ours added.
        for (int v = values.Count - 1; v >= 0; v--)
        {
            string entries = values[v] ?? "";
            int end = entries.Length;
            while (end > 0)
            {
                int comma = entries.LastIndexOf(',', end - 1);
                ReadOnlySpan<char> entry = entries.AsSpan(comma + 1, end - comma - 1).Trim();
                end = comma < 0 ? 0 : comma;
                if (!IPAddress.TryParse(entry, out IPAddress? named))
                {
                    // A trusted proxy passed on what it could not read: the last address it vouches for stands.
                    return client.ToString();
                }
                client = Plain(named)!;
                if (!IsTrusted(client))
                {
                    return client.ToString();
                }
            }
        }
        return client.ToString();
    }

    private bool IsTrusted(IPAddress address)
    {
        foreach (IPNetwork network in _trusted)
        {
            if (network.Contains(address))
            {
                return true;
            }
        }
        return false;
    }

    private static IPAddress? Plain(IPAddress? address) => address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
}
