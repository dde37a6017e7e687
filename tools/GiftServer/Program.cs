namespace GiftServer;

/// <summary>Runs the gift server, or the "codes" command on its database.</summary>
public static class Program
{
    public const string DefaultDatabase = "gifts.db";

    public const string Usage =
        """
        Usage: GiftServer [--urls URL[;URL...]] [--db PATH] [--no-demo-codes] [--requests-per-minute N]
               GiftServer codes ...   (add, list and disable codes; "codes" alone explains)

          --urls                 where to listen (default http://127.0.0.1:5080); the game posts to URL/redeem
          --db                   the SQLite database (default gifts.db in the current folder), made when missing
          --no-demo-codes        a new database starts without the demo codes *55#, *702#, *703# and *88#
          --requests-per-minute  requests one client address may make per minute (default 20)
        """;

    public static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "codes")
            {
                return CodesCommand.Run(args[1..], DefaultDatabase, Console.Out, Console.Error);
            }
            GiftServerOptions? options = ParseServerOptions(args, out string error);
            if (options is null)
            {
                Console.Error.WriteLine(error);
                Console.Error.WriteLine();
                Console.Error.WriteLine(Usage);
                return 2;
            }
            await GiftServerApp.Create(options).RunAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"The gift server cannot run: {e.Message}");
            return 1;
        }
    }

    private static GiftServerOptions? ParseServerOptions(string[] args, out string error)
    {
        error = "";
        string database = DefaultDatabase;
        string[] urls = [GiftServerOptions.DefaultUrl];
        bool seed = true;
        int perMinute = 20;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg == "--no-demo-codes")
            {
                seed = false;
                continue;
            }
            if (arg is not ("--urls" or "--db" or "--requests-per-minute"))
            {
                error = $"Unknown option: {arg}";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{arg} needs a value";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--urls":
                    urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--db":
                    database = value;
                    break;
                default:
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out perMinute) || perMinute < 1)
                    {
                        error = $"--requests-per-minute needs a whole number of at least 1, not \"{value}\"";
                        return null;
                    }
                    break;
            }
        }
        return new GiftServerOptions { Database = database, Urls = urls, SeedDemoCodes = seed, RequestsPerWindow = perMinute };
    }
}
