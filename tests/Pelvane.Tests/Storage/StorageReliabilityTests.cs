/*
 * Checks that the game still starts when its store is damaged, cut short or left behind by an
 * interrupted save, and that an unreadable store is kept beside the new one. The usual path is
 * ValidStore for a good store, Damage or Mutate to spoil it, a write to StorePath or TmpPath, then
 * folder.Start() and checks on memory, disk and log. Files must be put in place between a Stop and
 * the next Start, since a run writes the store itself. The fuzz tests draw from seeded generators,
 * so a failing case comes up again at the same number.
 */
using System.Diagnostics;
using System.Text;

namespace Pelvane.Tests.Storage;

public class StorageReliabilityTests
{
    private const string OtherKey = "another key of 32 characters!!!!";

    /// <summary>A run that leaves a real store with progress in it; returns the store's bytes.</summary>
    private static byte[] ValidStore(StoreFolder folder)
    {
        // This start leaves StartCount at 1, so a later start that reads 2 has loaded this store
        // and one that reads 1 has begun afresh. Nothing here calls Save: it is Stop that brings
        // the two values to disk, so the bytes are read after it.
        var storage = folder.Start();
        storage.plist.setInt("Progress", 42);
        storage.plist.setString("TeamName_3", "Harbor Herons");
        folder.Stop();
        return File.ReadAllBytes(folder.StorePath);
    }

    /// <summary>
    /// OpenStoreBytes gives null for bytes it cannot open and the ! checks nothing at run time, so
    /// pass only a store known to be good.
    /// </summary>
    private static string Plain(byte[] store) => GameEngineStorage.OpenStoreBytes(store)!;

    /// <summary>
    /// Progress stands before the nested dicts, so a loader that kept what it had read before
    /// giving up would show 42. A level adds 18 characters to open and 7 to close: 100,000 levels
    /// make about 2.5 million characters.
    /// </summary>
    private static string DeepNesting(int levels)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?><plist version=\"1.0\"><dict><key>Progress</key><integer>42</integer>");
        for (int i = 0; i < levels; i++) sb.Append("<key>a</key><dict>");
        for (int i = 0; i < levels; i++) sb.Append("</dict>");
        return sb.Append("</dict></plist>").ToString();
    }

    /// <summary>
    /// A name needs its own case in Damage, or its row ends in the ArgumentException there.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "random bytes", "truncated", "truncated at a block", "another key", "deep nesting",
        "billion laughs", "cut plaintext", "unencrypted", "empty",
    };

    private static byte[] Damage(string kind, byte[] good)
    {
        switch (kind)
        {
            case "random bytes":
                var random = new byte[4096];
                new Random(7).NextBytes(random);
                return random;
            case "truncated": return good[..^5];
            // Keeps at most half the store, at a length that is a multiple of 16: 1,008 bytes give
            // 31 * 16 = 496. The case above leaves 1,003 of them, which is no such multiple.
            case "truncated at a block": return good[..(good.Length / 32 * 16)];
            // The store is opened and encrypted again with its text whole, so the key is the only
            // thing wrong with it.
            case "another key": return GameEngineCrypt.Encrypt(Encoding.UTF8.GetBytes(Plain(good)), OtherKey)!;
            case "deep nesting": return StoreFolder.Seal(DeepNesting(100_000));
            case "billion laughs": return StoreFolder.Seal(PropertyListFormatTests.BillionLaughs());
            // decrypts, and the entries before the cut would load: the store must not come up half full
            case "cut plaintext": return StoreFolder.Seal(Plain(good)[..^12]);
            case "unencrypted": return Encoding.UTF8.GetBytes(Plain(good));
            case "empty": return [];
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableStoreIsKeptAsideAndTheGameStartsFresh(string kind)
    {
        using var folder = new StoreFolder();
        // ValidStore runs while the arguments are evaluated, so its run is over before the damaged
        // bytes replace the store.
        var bad = Damage(kind, ValidStore(folder));
        File.WriteAllBytes(folder.StorePath, bad);

        var storage = folder.Start();

        Assert.Null(storage.plist.GetValue("Progress"));
        Assert.Null(storage.plist.GetValue("TeamName_3"));
        Assert.Equal(1, storage.plist.getInt("StartCount", 0));
        Assert.Equal(bad, File.ReadAllBytes(folder.StorePath + ".bad"));
        Assert.True(folder.HasLog("GameEngineStorage: the store " + folder.StorePath + " could not be read"));
        // Read from disk while the run is still going: the start itself must have written the
        // fresh store, without waiting for Stop.
        var fresh = folder.ReadStore();
        Assert.Null(fresh.GetValue("Progress"));
        Assert.Equal(1, fresh.getInt("StartCount", 0));
    }

    [Fact]
    public void TheLastThreeUnreadableStoresAreKept()
    {
        using var folder = new StoreFolder();
        // Each round moves the older copies one name along: after round 3 the copies .bad, .bad1
        // and .bad2 hold 3, 2 and 1. Round 4 puts 4 in .bad, shifts 3 and 2, and drops 1 instead
        // of making a .bad3.
        for (byte round = 1; round <= 4; round++)
        {
            File.WriteAllBytes(folder.StorePath, [round, round, round]);
            folder.Start();
            folder.Stop();
        }
        Assert.Equal(new byte[] { 4, 4, 4 }, File.ReadAllBytes(folder.StorePath + ".bad"));
        Assert.Equal(new byte[] { 3, 3, 3 }, File.ReadAllBytes(folder.StorePath + ".bad1"));
        Assert.Equal(new byte[] { 2, 2, 2 }, File.ReadAllBytes(folder.StorePath + ".bad2"));
        Assert.False(File.Exists(folder.StorePath + ".bad3"));
    }

    [Fact]
    public void AnInterruptedSaveIsRestoredFromTheTemporaryFile()
    {
        using var folder = new StoreFolder();
        ValidStore(folder);
        // the crash came after the old store was gone and before the rename
        File.Move(folder.StorePath, folder.TmpPath);

        var storage = folder.Start();

        Assert.Equal(42, storage.plist.getInt("Progress", 0));
        Assert.Equal(2, storage.plist.getInt("StartCount", 0));
        Assert.True(folder.HasLog("GameEngineStorage: restored the store from " + folder.TmpPath));
        Assert.False(File.Exists(folder.TmpPath));
        Assert.Equal(42, folder.ReadStore().getInt("Progress", 0));
    }

    [Fact]
    public void AWholeTemporaryFileBeatsAnUnreadableStore()
    {
        using var folder = new StoreFolder();
        // The bytes reach TmpPath only after the run that made them has stopped, so that run
        // cannot pick them up. The store is spoiled last, because the same run writes it.
        File.WriteAllBytes(folder.TmpPath, ValidStore(folder));
        File.WriteAllBytes(folder.StorePath, [1, 2, 3]);

        var storage = folder.Start();

        Assert.Equal(42, storage.plist.getInt("Progress", 0));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder.StorePath + ".bad"));
        Assert.Equal(42, folder.ReadStore().getInt("Progress", 0));
    }

    [Fact]
    public void ABrokenTemporaryFileIsNotUsed()
    {
        using var folder = new StoreFolder();
        // With the store deleted and 16 bytes missing from the temporary file there is nothing
        // whole to restore, so the start counts from 1. It also removes the broken file.
        File.WriteAllBytes(folder.TmpPath, ValidStore(folder)[..^16]);
        File.Delete(folder.StorePath);

        var storage = folder.Start();

        Assert.Null(storage.plist.GetValue("Progress"));
        Assert.Equal(1, storage.plist.getInt("StartCount", 0));
        Assert.False(File.Exists(folder.TmpPath));
    }

    // ---- fuzzing ----

    private static readonly string[] Tokens =
    [
        "<dict>", "</dict>", "<key>", "</key>", "<array>", "</array>", "<integer>", "</integer>", "<real>", "<date>",
        "<true/>", "<string>", "</string>", "<plist>", "&lol;", "&amp;", "&#1;", "&#xD800;", "&#99999999;", "<![CDATA[x]]>",
        "<!--", "-->", "<?pi x?>", "<!DOCTYPE plist [<!ENTITY a \"b\">]>", "\0", "\uFFFF", "\uD800", "]]>", "\"", "/",
    ];

    /// <summary>
    /// Builds a plain store with many value types: names such as "Team &lt;1&gt; &amp; Co" need
    /// escaping, 1 / 13.0 has no exact decimal form, and Season nests dicts and a mixed list.
    /// </summary>
    private static byte[] SampleStore()
    {
        var p = new GameEnginePropertyList();
        for (int team = 1; team <= 12; team++)
        {
            p.setString("TeamName_" + team, "Team <" + team + "> & Co");
            p.setDouble("TeamColorShirtR_" + team, team / 13.0);
            p.setBool("TeamEdited_" + team, team % 2 == 0);
        }
        p.setDate("InstallDate", new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc));
        // Season is filled after it has been attached, which relies on setPropertyList returning
        // the very list that p holds.
        var season = p.setPropertyList("Season", new GameEnginePropertyList());
        season.setInt("Round", 3);
        season["Table"] = new List<object> { 1, 2.5f, "three", true, new GameEnginePropertyList { ["x"] = 1 } };
        season.setPropertyList("Ko", new GameEnginePropertyList()).setInt("Slot_0", 7);
        Assert.True(p.GetBytes(out var data, out _, null));
        return data!;
    }

    /// <summary>
    /// Returns a damaged copy and leaves source as it is. Operations 0 to 2 suit any bytes; 3 and 4
    /// need text and are drawn only when textual is true. Source must not be empty, since operation
    /// 0 would index into nothing. A copy can come out unchanged, so callers cannot expect every
    /// result to fail.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random rng, bool textual)
    {
        var bytes = new List<byte>(source);
        int op = rng.Next(textual ? 5 : 3);
        switch (op)
        {
            case 0:
                // XOR with 1 to 255 changes the byte at each hit, though a second hit on the same
                // byte can undo the first.
                for (int n = rng.Next(1, 9); n > 0; n--) bytes[rng.Next(bytes.Count)] ^= (byte)rng.Next(1, 256);
                break;
            case 1:
                return source[..rng.Next(source.Length)];
            case 2:
            {
                int at = rng.Next(bytes.Count);
                // Clamped so that the range ends with the data: at position 90 of 100, a draw of
                // 64 becomes 10.
                int length = Math.Min(rng.Next(1, 65), bytes.Count - at);
                if (rng.Next(2) == 0) bytes.RemoveRange(at, length);
                else bytes.InsertRange(rng.Next(bytes.Count), bytes.GetRange(at, length));
                break;
            }
            case 3:
                for (int n = rng.Next(1, 4); n > 0; n--)
                    bytes.InsertRange(rng.Next(bytes.Count), Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)]));
                break;
            default:
            {
                // damage a tag: a letter of its name, or its brackets
                int lt = bytes.IndexOf((byte)'<', rng.Next(bytes.Count));
                // No bracket after the random start, or too little room behind it, leaves the
                // bytes alone. The next step writes as far as lt + 2, which this keeps in range.
                if (lt < 0 || lt + 2 >= bytes.Count) break;
                int pick = rng.Next(3);
                if (pick == 0) bytes[lt + 1 + rng.Next(2)] = (byte)rng.Next('a', 'z' + 1);
                else if (pick == 1) bytes[lt] = (byte)'>';
                else bytes.RemoveAt(lt);
                break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void MutatedStoreFilesNeverCrashOrHangTheLoader()
    {
        const string key = "0123456789abcdef0123456789ABCDEF";
        using var log = new LogCapture();
        string dir = Directory.CreateTempSubdirectory("pelvane-fuzz-").FullName;
        try
        {
            string file = Path.Combine(dir, "fuzz.plist");
            var plain = SampleStore();
            var cipher = GameEngineCrypt.Encrypt(plain, key)!;
            var rng = new Random(20240301);
            var clock = Stopwatch.StartNew();
            int loaded = 0, failed = 0;
            int cases = AttackScale.Rounds(3000);
            for (int i = 0; i < cases; i++)
            {
                var p = new GameEnginePropertyList();
                bool ok;
                // The three ways in turn: damaged text straight to the parser, damaged text in a
                // file that still decrypts, and a damaged encrypted file. An exception from any of
                // them fails the test, as nothing here catches it.
                switch (i % 3)
                {
                    case 0:
                        ok = p.LoadFromBytes(Mutate(plain, rng, textual: true));
                        break;
                    case 1:
                        File.WriteAllBytes(file, GameEngineCrypt.Encrypt(Mutate(plain, rng, textual: true), key)!);
                        ok = p.LoadFromFile(file, key);
                        break;
                    default:
                        File.WriteAllBytes(file, Mutate(cipher, rng, textual: false));
                        ok = p.LoadFromFile(file, key);
                        break;
                }
                if (!ok)
                {
                    failed++;
                    continue;
                }
                loaded++;
                // whatever loads must save again, and what is saved must load
                Assert.True(p.GetBytes(out var again, out _, null));
                Assert.True(new GameEnginePropertyList().LoadFromBytes(again!), "re-saved copy did not load at case " + i);
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10 * AttackScale.Factor), "fuzzing took " + clock.Elapsed);
            // Guards against a run that proves nothing: with 3,000 cases more than 1,000 must be
            // refused, yet over 20 must load so that the re-save check is exercised.
            Assert.True(loaded > 20 && failed > cases / 3, "loaded " + loaded + ", failed " + failed);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// True only if the store opens, parses and lacks the key, as when a mutation turns Progress
    /// into Prxgress. A store that cannot be read gives false, so it cannot excuse lost progress.
    /// </summary>
    private static bool ReadsWithoutProgress(byte[] store)
    {
        var text = GameEngineStorage.OpenStoreBytes(store);
        var p = new GameEnginePropertyList();
        return text != null && p.LoadFromString(text) && p.GetValue("Progress") == null;
    }

    [Fact]
    public void MutatedStoresNeverStopTheGameStarting()
    {
        using var folder = new StoreFolder();
        var good = ValidStore(folder);
        var plain = Encoding.UTF8.GetBytes(Plain(good));
        var rng = new Random(77);
        for (int i = 0; i < AttackScale.Rounds(40); i++)
        {
            // Even cases damage the encrypted bytes, odd ones the text inside. Seal takes a
            // string, so GetString first turns invalid UTF-8 into U+FFFD.
            var bad = i % 2 == 0 ? Mutate(good, rng, textual: false) : StoreFolder.Seal(Encoding.UTF8.GetString(Mutate(plain, rng, textual: true)));
            File.WriteAllBytes(folder.StorePath, bad);
            // Removed before each start, so that a .bad file found afterwards belongs to this case
            // and can be compared with its bytes.
            File.Delete(folder.StorePath + ".bad");
            var storage = folder.Start();
            if (storage.plist.GetValue("Progress") == null)
            {
                // the progress is gone only with the store set aside, or when the mutation itself renamed
                // or dropped the key in a store that still reads
                if (File.Exists(folder.StorePath + ".bad")) Assert.Equal(bad, File.ReadAllBytes(folder.StorePath + ".bad"));
                else Assert.True(ReadsWithoutProgress(bad), "case " + i + ": a store with progress lost it");
            }
            folder.Stop();
            Assert.NotNull(folder.ReadStore());
        }
    }
}
