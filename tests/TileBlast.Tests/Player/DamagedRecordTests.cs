using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Player;

namespace TileBlast.Tests.Player;

/// <summary>
/// A player record damaged inside a preference file that is itself sound: the record, or the parts the repair had to
/// replace, come back from the backup copy of the file; progress is never reset while the backup holds a good record.
/// </summary>
[Collection("World")]
public sealed class DamagedRecordTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-record-").FullName;

    public void Dispose()
    {
        PlayerPrefs.Open(null);
        _w.Dispose();
        Directory.Delete(_dir, true);
    }

    private static string Record(int level, string name) =>
        new JObject { ["name"] = name, ["game"] = new JObject(), ["server"] = new JObject { ["currentLevel"] = level, ["items"] = new JObject { ["1"] = 450 } } }
            .ToString(Newtonsoft.Json.Formatting.None);

    private void Store(JToken record, string? backup)
    {
        File.WriteAllText(Path.Combine(_dir, PlayerPrefs.FileName), new JObject { [VmConst.KEY_GUEST_INFO] = record }.ToString());
        if (backup is not null)
            File.WriteAllText(Path.Combine(_dir, PlayerPrefs.FileName + ".bak"), new JObject { [VmConst.KEY_GUEST_INFO] = backup }.ToString());
        PlayerPrefs.Open(_dir);
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        // what, the stored record text, the name the repaired record carries
        { "cut short", "{\"name\": \"Newer\", \"server\": {\"currentLevel\": 41", "Backup" },
        { "a level that is no number", "{\"name\": \"Newer\", \"game\": {}, \"server\": {\"currentLevel\": \"lots\", \"items\": {\"1\": 450}}}", "Newer" },
        { "a server part that is no object", "{\"name\": \"Newer\", \"game\": {}, \"server\": 5}", "Newer" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_damaged_record_is_repaired_from_the_backup_and_stays_repaired(string what, string damaged, string name)
    {
        Store(damaged, Record(37, "Backup"));
        var r = _w.Record();
        Assert.True(r.currentLevel == 37, what);
        Assert.Equal(450, r.GetInt("server", "items", "1"));
        Assert.Equal(name, r.GetString("name"));
        Assert.Equal(damaged, PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix));
        _w.Step(2);

        // The next start reads the repaired record, whatever the backup turned into meanwhile.
        PlayerPrefs.Open(_dir);
        Singletons.ForgetAll();
        Assert.Equal(37, _w.Record().currentLevel);
    }

    // Values the game never writes: other JSON kinds, JSON null, and texts that parse but hold no record.
    public static TheoryData<string> OtherKinds => new() { "41", "[1, 2]", "{\"server\": {\"currentLevel\": 41}}", "true", "null", "\"{}\"", "\"{\\\"game\\\": {}}\"", "\"[]\"" };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void A_record_stored_as_another_kind_than_text_is_damaged_not_absent(string value)
    {
        Store(JToken.Parse(value), Record(37, "Backup"));
        Assert.Equal(37, _w.Record().currentLevel);
        Assert.Single(_w.Logged, l => l.Contains("taken from the backup copy", StringComparison.Ordinal));
        var given = JToken.Parse(value);
        var kept = PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix);
        if (given.Type == JTokenType.String) Assert.Equal((string)given!, kept);
        else Assert.True(JToken.DeepEquals(given, JToken.Parse(kept)), kept);
        _w.Step(2);

        // Neither file nor its backup ever holds a record started over.
        foreach (var file in new[] { PlayerPrefs.FileName, PlayerPrefs.FileName + ".bak" })
        {
            var stored = JObject.Parse(File.ReadAllText(Path.Combine(_dir, file)))[VmConst.KEY_GUEST_INFO];
            Assert.True(stored?.Type != JTokenType.String || (int?)JObject.Parse((string)stored!)["server"]?["currentLevel"] == 37, file);
        }
    }

    [Fact]
    public void Without_a_good_backup_the_record_starts_over_and_the_damaged_text_is_kept()
    {
        Store("{\"server\": {\"currentLevel\": 41", "{\"server\": [}");
        var r = _w.Record();
        Assert.Equal(1, r.currentLevel);
        Assert.Equal("{\"server\": {\"currentLevel\": 41", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + UserInfoModel.BackupSuffix));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"{}\"")]
    public void A_record_started_over_never_replaces_the_backup_file(string value)
    {
        // The backup holds no usable record (only other values), so the game starts over; the backup stays as it was.
        var bak = Path.Combine(_dir, PlayerPrefs.FileName + ".bak");
        File.WriteAllText(Path.Combine(_dir, PlayerPrefs.FileName), new JObject { [VmConst.KEY_GUEST_INFO] = JToken.Parse(value), ["music"] = 1 }.ToString());
        File.WriteAllText(bak, new JObject { ["music"] = 0 }.ToString());
        PlayerPrefs.Open(_dir);
        var before = File.ReadAllText(bak);
        Assert.Equal(1, _w.Record().currentLevel);
        Assert.Single(_w.Logged, l => l.Contains("user_info_data is error", StringComparison.Ordinal));
        _w.Record().SetDataValue("name", "Later");
        _w.Record().Save();
        _w.Step(3);
        PlayerPrefs.WaitForWrites();
        Assert.Equal(before, File.ReadAllText(bak));
    }
}
