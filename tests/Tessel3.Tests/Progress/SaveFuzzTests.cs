using System.Text;
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

/// <summary>
/// Damaged save files and backups: loading never throws and never hands out damaged data, a record without
/// progress counts as damage, a front outside the chapter table is mended, and a good backup survives the
/// start-up and the saves after it.
/// </summary>
public class SaveFuzzTests
{
    private enum Damage { Good, Missing, Truncated, BitFlipped, Empty, RandomBytes, WrongShape, Huge, OtherDevice, NoProgress, OutOfRange }

    /// <summary>Ten chapters of 40 levels: every record made below is in range until damage moves it.</summary>
    private const string Chapters = "{\"ChapterLevelCount\":[40,40,40,40,40,40,40,40,40,40],\"ChapterLevelAddCoinCount\":[1,1,1,1,1,1,1,1,1,1],\"ChapterNames\":[\"1\",\"2\",\"3\",\"4\",\"5\",\"6\",\"7\",\"8\",\"9\",\"10\"]}";
    private static readonly int[] Counts = Enumerable.Repeat(40, 10).ToArray();

    private static readonly string[] WrongShapes =
    {
        "[]", "{}", "null", "42", "\"gamedata\"", "[\"_keys\",\"_values\"]",
        "{\"_keys\":[\"gamedata\"]}",
        "{\"_values\":[\"{}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[5]}",
        "{\"_keys\":\"gamedata\",\"_values\":\"{}\"}",
        "{\"_keys\":[\"other\"],\"_values\":[\"{\\\"level\\\":3}\"]}",
        "{\"_keys\":[null],\"_values\":[\"x\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"[1,2]\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":\\\"x\\\"}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":99999999999}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"coin\\\":1.5}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"stars\\\":{}}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"not json\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":1}\"]",
    };

    /// <summary>The shapes of a record that parses but holds no progress; each is refused like damage.</summary>
    private static readonly string[] NoProgressShapes =
    {
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"{}\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"\"]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[null]}",
        "{\"_keys\":[\"gamedata\"],\"_values\":[]}",
        SaveFiles.FileText("{\"leve\":4,\"coin\":10,\"chapter\":2,\"stars\":[0],\"undo\":1,\"shuffle\":1,\"hint\":1}"),
        SaveFiles.FileText(SaveFiles.Record(0, 10, 2)),
        SaveFiles.FileText(SaveFiles.Record(-1, 10, 2)),
    };

    /// <summary>Records outside the game's range, with the record that the load must make of each.</summary>
    private static (string File, string Used) OutOfRange(Random rng)
    {
        int coin = rng.Next(0, 1000);
        return rng.Next(5) switch
        {
            0 => (SaveFiles.Record(41 + rng.Next(5000), coin, 3), SaveFiles.Record(40, coin, 3)),
            1 => (SaveFiles.Record(rng.Next(1, 40), coin, 11 + rng.Next(100)), SaveFiles.Record(40, coin, 10)),
            2 => (SaveFiles.Record(rng.Next(1, 40), coin, -rng.Next(3)), SaveFiles.Record(1, coin, 1)),
            3 => (SaveFiles.Record(int.MaxValue, coin, int.MaxValue), SaveFiles.Record(40, coin, 10)),
            _ => (SaveFiles.Record(7, -1 - coin, 2, undo: -1, hint: -5), SaveFiles.Record(7, 0, 2, undo: 0, hint: 0)),
        };
    }

    [Fact]
    public void Damaged_files_give_the_good_backup_or_a_blank_record_and_say_so()
    {
        using var dir = new TempFolder();
        using var host = SaveSafetyTests.Start(dir.Path, Chapters);
        var rng = new Random(20240611);
        var outcomes = new Dictionary<string, int>();
        const int cases = 1200;

        for (int i = 0; i < cases; i++)
        {
            var mainRecord = SaveFiles.Record(rng.Next(1, 40), rng.Next(0, 100000), rng.Next(1, 9), rng.Next(0, 5), rng.Next(0, 5), rng.Next(0, 5));
            var backupRecord = SaveFiles.Record(rng.Next(1, 40), rng.Next(0, 100000), rng.Next(1, 9));
            // Most cases damage the main file; the backup is good, missing or damaged in turn; a few are huge.
            var mainDamage = (i % 10) switch { 0 => Damage.Good, 5 => Damage.Missing, _ => SomeDamage(rng) };
            var backupDamage = (i % 3) switch { 0 => Damage.Good, 1 => Damage.Missing, _ => SomeDamage(rng) };
            if (i % 50 == 7) mainDamage = Damage.Huge;
            if (i % 50 == 8) backupDamage = Damage.Huge;

            var (mainBytes, mainUse) = Make(mainDamage, mainRecord, rng);
            var (backupBytes, backupUse) = Make(backupDamage, backupRecord, rng);
            Place(dir.File("qazwsx"), mainBytes);
            Place(dir.File("_qazwsx"), backupBytes);

            GamePlayerData.I.SetData(SaveFiles.Record(-1, -1)); // must be replaced by the load
            host.TakeErrors();
            GameDataCtrl.I.Load(true, true, true);
            var errors = host.TakeErrors();
            var got = SaveFiles.RecordJson();

            string because;
            string expected;
            if (mainUse is not null) { expected = mainUse; because = mainDamage == Damage.Good ? "main" : "main, damage undetectable or mended"; }
            else if (backupUse is not null) { expected = backupUse; because = mainBytes is null ? "backup, no main" : "backup"; }
            else { expected = JsonText.Serialize(new GamePlayerData.PlayerData()); because = "blank"; }
            outcomes[because] = outcomes.GetValueOrDefault(because) + 1;

            var label = $"case {i}: main {mainDamage}, backup {backupDamage}, expected from {because}";
            Assert.True(expected == got, $"{label}\nexpected {expected}\ngot      {got}");

            // One line for each file that was there and not used, one for a record that was mended, none otherwise.
            bool mainRejected = mainBytes is not null && mainUse is null;
            bool backupRejected = backupBytes is not null && backupUse is null && (mainBytes is null || mainRejected);
            var used = mainUse is not null ? mainBytes : backupUse is not null ? backupBytes : null;
            bool mended = used is not null && Parsed(used) != expected;
            var all = label + "\n" + string.Join("\n", errors);
            Assert.True(errors.Count == ((mainRejected || backupRejected) ? 1 : 0) + (mended ? 1 : 0), all);
            if (mainRejected) Assert.True(errors.Any(e => e.Contains("\"qazwsx\" is damaged")), all);
            if (mainRejected && backupUse is not null) Assert.True(errors.Any(e => e.Contains("using its backup")), all);
            if (backupRejected) Assert.True(errors.Any(e => e.Contains("\"_qazwsx\" is damaged")), all);
            if (because == "blank" && (mainRejected || backupRejected)) Assert.True(errors.Any(e => e.Contains("blank data")), all);
            if (mended) Assert.True(errors.Any(e => e.Contains("block \"gamedata\":")), all);

            // A rejected file that held bytes is kept aside whole, once; nothing else is moved.
            foreach (var (name, bytes, rejected) in new[] { ("qazwsx", mainBytes, mainRejected), ("_qazwsx", backupBytes, backupRejected) })
            {
                var aside = Directory.GetFiles(dir.Path, name + GameDataCtrl.SetAsideMark + "*");
                if (rejected && bytes!.Length > 0)
                    Assert.True(aside.Length == 1 && File.ReadAllBytes(aside[0]).SequenceEqual(bytes), $"{label}: {name} was not kept aside\n{all}");
                else Assert.True(aside.Length == 0, $"{label}: {name} was moved aside");
                foreach (var file in aside) File.Delete(file);
            }

            // The start-up and the save after it: a backup that was used is never rotated away by a refused main file.
            GameManager.LoadPlayerData();
            host.TakeErrors();
            GamePlayerData.I.GetCoin(1);
            GameDataCtrl.I.Save(true, true, true);
            if (mainUse is null && backupUse is not null)
                Assert.True(backupBytes!.SequenceEqual(File.ReadAllBytes(dir.File("_qazwsx"))), label + ": the good backup was replaced");
            Assert.Empty(host.TakeErrors());
        }

        // Every path must have been walked many times, or the test proves little.
        foreach (var path in new[] { "main", "main, damage undetectable or mended", "backup", "backup, no main", "blank" })
            Assert.True(outcomes.GetValueOrDefault(path) >= 30, $"only {outcomes.GetValueOrDefault(path)} cases ended in '{path}'");
    }

    private static Damage SomeDamage(Random rng) =>
        new[] { Damage.Truncated, Damage.BitFlipped, Damage.Empty, Damage.RandomBytes, Damage.WrongShape, Damage.OtherDevice, Damage.NoProgress, Damage.OutOfRange }[rng.Next(8)];

    private static void Place(string path, byte[]? bytes)
    {
        if (bytes is null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
    }

    /// <summary>The file's bytes (null: no file) and the record a load must make of it (null: it must be refused).</summary>
    private static (byte[]? Bytes, string? Use) Make(Damage damage, string record, Random rng)
    {
        var good = SaveFiles.Scramble(SaveFiles.FileText(record));
        switch (damage)
        {
            case Damage.Good: return (good, record);
            case Damage.Missing: return (null, null);
            case Damage.NoProgress: return (SaveFiles.Scramble(NoProgressShapes[rng.Next(NoProgressShapes.Length)]), null);
            case Damage.OutOfRange:
                var (file, used) = OutOfRange(rng);
                return (SaveFiles.Scramble(SaveFiles.FileText(file)), used);
        }
        byte[] bytes;
        switch (damage)
        {
            case Damage.Truncated: bytes = good[..rng.Next(good.Length)]; break;
            case Damage.BitFlipped:
                bytes = (byte[])good.Clone();
                for (int k = rng.Next(1, 4); k > 0; k--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                break;
            case Damage.Empty: bytes = Array.Empty<byte>(); break;
            case Damage.RandomBytes:
                bytes = new byte[rng.Next(1, 4096)];
                rng.NextBytes(bytes);
                break;
            case Damage.WrongShape: bytes = SaveFiles.Scramble(WrongShapes[rng.Next(WrongShapes.Length)]); break;
            case Damage.Huge:
                // Either a megabyte of noise or a well-formed dictionary over the size cap.
                if (rng.Next(2) == 0)
                {
                    bytes = new byte[GameDataCtrl.MaxSaveBytes];
                    rng.NextBytes(bytes);
                }
                else bytes = SaveFiles.Scramble("{\"_keys\":[\"gamedata\"],\"_values\":[\"" + new string('9', 1 << 20) + "\"]}");
                break;
            case Damage.OtherDevice: bytes = SaveFiles.Xor(Encoding.UTF8.GetBytes(SaveFiles.FileText(record)), "some-other-device-id"); break;
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
        return (bytes, Accepted(bytes));
    }

    /// <summary>The record text a file holds as read, before any mending; null when it does not make a record.</summary>
    private static string? Parsed(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > GameDataCtrl.MaxSaveBytes) return null;
        try
        {
            var text = new UTF8Encoding(false, true).GetString(SaveFiles.Xor(bytes, SaveFiles.DeviceId));
            var dict = JsonText.Deserialize<LoadGameDictionary>(text);
            if (!dict.TryGetValue("gamedata", out var record)) return null;
            var data = string.IsNullOrEmpty(record) ? new GamePlayerData.PlayerData() : JsonText.Deserialize<GamePlayerData.PlayerData>(record);
            return JsonText.Serialize(data);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// What a load makes of bytes damaged at random: a record with progress, mended into range (a bit flip may
    /// turn a digit into another digit: the format has no checksum, so such damage cannot be seen); null when
    /// the file must be refused.
    /// </summary>
    private static string? Accepted(byte[] bytes)
    {
        if (Parsed(bytes) is not { } text) return null;
        var data = JsonText.Deserialize<GamePlayerData.PlayerData>(text);
        if (data.level < 1) return null;
        (data.chapter, data.level) = GamePlayerData.NearestLevel(data.chapter, data.level, Counts);
        data.coin = Math.Max(0, data.coin);
        data.undo = Math.Max(0, data.undo);
        data.shuffle = Math.Max(0, data.shuffle);
        data.hint = Math.Max(0, data.hint);
        return JsonText.Serialize(data);
    }
}
