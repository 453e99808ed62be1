// The runtime calls Initialize before the program's own Main: a second later, a thread of the
// game's process throws and nothing catches it, as a fault in a service's worker would.
internal static class StartupHook
{
    public const string Message = "thrown by the crash test's thread";

    public static void Initialize()
    {
        new Thread(() =>
        {
            Thread.Sleep(1000);
            throw new InvalidOperationException(Message);
        })
        { Name = "crash test", IsBackground = true }.Start();
    }
}
