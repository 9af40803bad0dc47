using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Testing;

public sealed class PrivateXvfbTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("xlock").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A pid far above any the kernel hands out, so no process has it.</summary>
    private const string DeadPid = "2147483646";

    public static TheoryData<string?, bool> Locks => new()
    {
        { null, false },                                    // no lock file: free
        { "      " + DeadPid + "\n", false },               // a stale lock of a gone server: free
        { Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), true }, // a live owner
        { "not a pid", true },                              // garbled: kept clear of
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_display_number_is_taken_only_while_its_lock_names_a_live_process(string? content, bool held)
    {
        var file = Path.Combine(_dir, ".X7-lock");
        if (content is not null) File.WriteAllText(file, content);
        Assert.Equal(held, PrivateXvfb.LockHeld(file));
    }
}
