using Pelvane;
using Pelvane.Engine;

// StoreWriter DIR NAME: wakes the storage on DIR like a start of the game, then saves without pause,
// counting under "Saves_" + NAME and printing each count once it is on disk. Runs until killed.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Pelvane.StoreWriter DIR NAME");
    return 2;
}
Log.ConsoleLevel = LogLevel.Error;
using var host = HeadlessHost.Start(dataPath: args[0], rethrow: false);
var storage = GameEngineStorage.Instance;
Console.Out.WriteLine("up " + storage.plist.getInt("Progress", 0) + " " + storage.plist.getInt("StartCount", 0));
Console.Out.Flush();
for (int n = 1; ; n++)
{
    storage.plist.setInt("Saves_" + args[1], n);
    // bulk, so that a save takes long enough to be caught in the middle
    storage.plist.setString("Filler", new string((char)('a' + n % 26), 20_000));
    storage.Save();
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
