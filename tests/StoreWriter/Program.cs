using Platform.Diagnostics;
using Platform.Storage;

namespace StoreWriter;

/// <summary>
/// Saves a settings file over and over until it is killed, so a test can interrupt saves at random moments.
/// Each save holds a counter and a payload of varying length stored beside it, so a torn file shows.
/// Prints "ready" once the first save is on disk.
/// </summary>
public static class Program
{
    // Big enough that writing takes a good part of each save, where a kill does the most harm.
    private const int PayloadBase = 200_000;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreWriter <settings file>");
            return 2;
        }
        var log = new DevLog();
        log.AddSink(new ConsoleLogSink());
        var store = new SettingsStore(args[0], log);
        int counter = store.GetInt("counter");
        bool announced = false;
        while (true)
        {
            counter++;
            store.SetInt("counter", counter);
            store.SetFloat("ratio", counter / 7f);
            int length = PayloadBase + counter % 1000;
            store.SetInt("payloadLength", length);
            store.SetString("payload", new string('x', length));
            store.Save();
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
