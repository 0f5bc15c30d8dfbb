using System.Text;
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

/// <summary>Damaged save files and backups: loading never throws and never hands out damaged data.</summary>
public class SaveFuzzTests
{
    private enum Damage { Good, Missing, Truncated, BitFlipped, Empty, RandomBytes, WrongShape, Huge, OtherDevice }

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

    [Fact]
    public void Damaged_files_give_the_good_backup_or_a_blank_record_and_say_so()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path, failOnError: false);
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

            var mainBytes = Make(mainDamage, mainRecord, rng);
            var backupBytes = Make(backupDamage, backupRecord, rng);
            Place(dir.File("qazwsx"), mainBytes);
            Place(dir.File("_qazwsx"), backupBytes);

            GamePlayerData.I.SetData(SaveFiles.Record(-1, -1)); // must be replaced by the load
            host.TakeErrors();
            GameDataCtrl.I.Load(true, true, true);
            var errors = host.TakeErrors();
            var got = SaveFiles.RecordJson();

            var fromMain = Accepted(mainBytes);
            var fromBackup = Accepted(backupBytes);
            string because;
            string expected;
            if (fromMain is not null) { expected = fromMain; because = mainDamage == Damage.Good ? "main" : "main, damage undetectable"; }
            else if (fromBackup is not null) { expected = fromBackup; because = mainBytes is null ? "backup, no main" : "backup"; }
            else { expected = JsonText.Serialize(new GamePlayerData.PlayerData()); because = "blank"; }
            outcomes[because] = outcomes.GetValueOrDefault(because) + 1;

            var label = $"case {i}: main {mainDamage}, backup {backupDamage}, expected from {because}";
            Assert.True(expected == got, $"{label}\nexpected {expected}\ngot      {got}");

            // The error log tells what happened whenever a file that exists was not used.
            bool mainRejected = mainBytes is not null && fromMain is null;
            bool backupRejected = backupBytes is not null && fromBackup is null && (mainBytes is null || mainRejected);
            if (mainRejected) Assert.True(errors.Any(e => e.Contains("\"qazwsx\" is damaged")), label + "\n" + string.Join("\n", errors));
            if (mainRejected && fromBackup is not null) Assert.True(errors.Any(e => e.Contains("Restored")), label);
            if (backupRejected) Assert.True(errors.Any(e => e.Contains("\"_qazwsx\" is damaged")), label + "\n" + string.Join("\n", errors));
            if (because == "blank" && (mainRejected || backupRejected)) Assert.True(errors.Any(e => e.Contains("blank data")), label);
            if (!mainRejected && !backupRejected) Assert.True(errors.Count == 0, label + "\n" + string.Join("\n", errors));
        }

        // Every path must have been walked many times, or the test proves little.
        foreach (var path in new[] { "main", "backup", "backup, no main", "blank" })
            Assert.True(outcomes.GetValueOrDefault(path) >= 30, $"only {outcomes.GetValueOrDefault(path)} cases ended in '{path}'");
    }

    private static Damage SomeDamage(Random rng) =>
        new[] { Damage.Truncated, Damage.BitFlipped, Damage.Empty, Damage.RandomBytes, Damage.WrongShape, Damage.OtherDevice }[rng.Next(6)];

    private static void Place(string path, byte[]? bytes)
    {
        if (bytes is null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
    }

    private static byte[]? Make(Damage damage, string record, Random rng)
    {
        var good = SaveFiles.Scramble(SaveFiles.FileText(record));
        switch (damage)
        {
            case Damage.Good: return good;
            case Damage.Missing: return null;
            case Damage.Truncated: return good[..rng.Next(good.Length)];
            case Damage.BitFlipped:
                var flipped = (byte[])good.Clone();
                for (int k = rng.Next(1, 4); k > 0; k--) flipped[rng.Next(flipped.Length)] ^= (byte)(1 << rng.Next(8));
                return flipped;
            case Damage.Empty: return Array.Empty<byte>();
            case Damage.RandomBytes:
                var random = new byte[rng.Next(1, 4096)];
                rng.NextBytes(random);
                return random;
            case Damage.WrongShape: return SaveFiles.Scramble(WrongShapes[rng.Next(WrongShapes.Length)]);
            case Damage.Huge:
                // Either megabytes of noise or a well-formed dictionary with a giant record text.
                if (rng.Next(2) == 0)
                {
                    var noise = new byte[1 << 20];
                    rng.NextBytes(noise);
                    return noise;
                }
                return SaveFiles.Scramble("{\"_keys\":[\"gamedata\"],\"_values\":[\"" + new string('9', 1 << 20) + "\"]}");
            case Damage.OtherDevice: return SaveFiles.Xor(Encoding.UTF8.GetBytes(SaveFiles.FileText(record)), "some-other-device-id");
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// The record a file holds when it is a valid save (a bit flip may turn a digit into another digit:
    /// the format has no checksum, so such damage cannot be seen); null when it is not.
    /// </summary>
    private static string? Accepted(byte[]? bytes)
    {
        if (bytes is null) return null;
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
}
