using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Game.State;
using Seafloor.SaveLoop;

// Writes over and over in the data folder given, announcing each finished write on stdout,
// until the process is killed; a second loop on a folder in use says so and exits 2. "save"
// (the default) saves "PlayerData"; "preferences" sets the launch counter and then a note that
// names its own number, two whole-store writes a round.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] is not ("save" or "preferences")))
{
    Console.Error.WriteLine("usage: Seafloor.SaveLoop DATA_FOLDER [save|preferences]");
    return 2;
}

// Like the game, a loop holds the folder's lock: a second loop on the same folder stops at once.
World world;
try
{
    world = new World(new WorldOptions { DataFolder = args[0], WriteLogFile = false, Seed = Environment.ProcessId, LockDataFolder = true });
}
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine($"Seafloor.SaveLoop: {e.Message}");
    return 2;
}
using var _ = world;
if (args.Length == 2 && args[1] == "preferences")
{
    var round = world.Preferences.GetInt(LoopRecord.CounterKey);
    while (true)
    {
        round++;
        world.Preferences.SetInt(LoopRecord.CounterKey, round);
        world.Preferences.SetString(LoopRecord.NoteKey, LoopRecord.PreferenceNote(round));
        Announce(round);
    }
}

var sequence = GameSaver.Load("PlayerData", LoopRecordJson.Default.LoopRecord)?.sequence ?? 0;
while (true)
{
    sequence++;
    GameSaver.Save("PlayerData", LoopRecord.Make(sequence), LoopRecordJson.Default.LoopRecord);
    Announce(sequence);
}

static void Announce(int number)
{
    Console.Out.WriteLine(number);
    Console.Out.Flush();
}
