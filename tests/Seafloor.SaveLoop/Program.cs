using Seafloor.Engine.Core;
using Seafloor.Game.Common;
using Seafloor.SaveLoop;

// Saves "PlayerData" over and over in the data folder given, announcing each finished save on
// stdout, until the process is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Seafloor.SaveLoop DATA_FOLDER");
    return 2;
}

using var world = new World(new WorldOptions { DataFolder = args[0], WriteLogFile = false, Seed = Environment.ProcessId });
var sequence = GameSaver.Load<LoopRecord>("PlayerData")?.sequence ?? 0;
while (true)
{
    sequence++;
    GameSaver.Save("PlayerData", LoopRecord.Make(sequence));
    Console.Out.WriteLine(sequence);
    Console.Out.Flush();
}
