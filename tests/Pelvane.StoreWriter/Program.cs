using Pelvane;
using Pelvane.Engine;

// StoreWriter DIR NAME [SAVES]: wakes the storage on DIR like a start of the game ("up" with the progress and
// the start count), then saves without pause, counting under "Saves_" + NAME and printing each count once it
// is on disk. Runs until killed, or for SAVES saves.
if (args.Length is < 2 or > 3 || (args.Length == 3 && !int.TryParse(args[2], out _)))
{
    Console.Error.WriteLine("usage: Pelvane.StoreWriter DIR NAME [SAVES]");
    return 2;
}
int saves = args.Length == 3 ? int.Parse(args[2]) : int.MaxValue;
Log.ConsoleLevel = LogLevel.Error;
using var host = HeadlessHost.Start(dataPath: args[0], rethrow: false);
var storage = GameEngineStorage.Instance;
Console.Out.WriteLine("up " + storage.plist.getInt("Progress", 0) + " " + storage.plist.getInt("StartCount", 0));
Console.Out.Flush();
for (int n = 1; n <= saves; n++)
{
    storage.plist.setInt("Saves_" + args[1], n);
    // bulk, so that a save takes long enough to be caught in the middle
    storage.plist.setString("Filler", new string((char)('a' + n % 26), 20_000));
    storage.Save();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
return 0;
