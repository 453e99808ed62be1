// The runtime calls Initialize before the program's own Main: once the game is under way (it has
// counted its launch in the data folder, on its first frame), a thread of the game's process
// throws and nothing catches it, as a fault in a service's worker would. A fixed wait instead
// could fall before the game has begun to watch for such faults on a busy machine.
internal static class StartupHook
{
    public const string Message = "thrown by the crash test's thread";
    // The game's launch counter, as its preferences file names it.
    private const string LaunchCount = "NumberOfTimesPlayerStartsTheGame";

    public static void Initialize()
    {
        new Thread(() =>
        {
            var args = Environment.GetCommandLineArgs();
            var at = Array.IndexOf(args, "--data-dir");
            var counted = at >= 0 && at + 1 < args.Length ? Path.Combine(args[at + 1], "preferences.json") : null;
            var giveUpAt = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (counted is not null && !Counted(counted) && DateTime.UtcNow < giveUpAt) Thread.Sleep(20);
            throw new InvalidOperationException(Message);
        })
        { Name = "crash test", IsBackground = true }.Start();
    }

    private static bool Counted(string preferences)
    {
        try
        {
            return File.ReadAllText(preferences).Contains(LaunchCount, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
