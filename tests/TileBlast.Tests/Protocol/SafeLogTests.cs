using System.Buffers;
using TileBlast.Protocol;
using Xunit;

namespace TileBlast.Tests.Protocol;

// The registered secrets are shared by the whole process: kept apart from the other tests that register them.
[Collection("World")]
public class SafeLogTests
{
    // Each form a masked member takes, in any case, and lines that must pass untouched.
    [Theory]
    [InlineData("{\"TOKEN\":\"abc123\",\"level\":3}", "{\"TOKEN\":\"***\",\"level\":3}")]
    [InlineData("{\"snsId\": 99182, \"x\": 1}", "{\"snsId\": \"***\", \"x\": 1}")]
    [InlineData("a=1&Session_Id=s-77&b=2", "a=1&Session_Id=***&b=2")]
    [InlineData("q=%22realName%22%3A%22Ann%22%2C%22v%22", "q=%22realName%22%3A***%2C%22v%22")]
    [InlineData("write to ann.lee@mail.example.org now", "write to *** now")]
    [InlineData("{\"event\":\"tap\",\"level\":12,\"cells\":[1,2,3]}", "{\"event\":\"tap\",\"level\":12,\"cells\":[1,2,3]}")]
    [InlineData("tokens of level 3", "tokens of level 3")]
    public void Masks_every_form_and_leaves_plain_lines(string line, string expected) =>
        Assert.Equal(expected, SafeLog.Redact(line));

    [Fact]
    public void A_registered_secret_is_masked_in_a_line_without_names_until_forgotten()
    {
        try
        {
            SafeLog.AddSecret("s3cr3t-value");
            Assert.Equal("seen *** twice: ***", SafeLog.Redact("seen s3cr3t-value twice: s3cr3t-value"));
            SafeLog.ResetSecrets();
            Assert.Equal("seen s3cr3t-value", SafeLog.Redact("seen s3cr3t-value"));
        }
        finally
        {
            SafeLog.ResetSecrets();
        }
    }

    // Before the masks run, a line is searched for the names: it must find one, in any case, exactly where the
    // runtime's case-blind search does (a name it misses lets its value through). Lines of name pieces in mixed case,
    // whole names and names cut short, among characters that separate them or pair with them beyond ASCII.
    [Fact]
    public void The_search_for_names_finds_what_a_case_blind_search_finds()
    {
        var names = SearchValues.Create([.. SafeLog.MaskedMembers], StringComparison.OrdinalIgnoreCase);
        var random = new Random(7);
        const string others = "dkmDKM_@\"{}:,=&%09 \u017f\u212a\u0130\u00e9";
        string Cased(string text) => string.Concat(text.Select(c => random.Next(2) == 0 ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c)));
        string Piece()
        {
            if (random.Next(3) == 0) return others[random.Next(others.Length)].ToString();
            var name = SafeLog.MaskedMembers[random.Next(SafeLog.MaskedMembers.Count)];
            var from = random.Next(3) == 0 ? random.Next(name.Length) : 0;
            return Cased(name[from..random.Next(from + 1, name.Length + 1)]);
        }
        for (var i = 0; i < 30000; i++)
        {
            var line = string.Concat(Enumerable.Range(0, random.Next(1, 8)).Select(_ => Piece()));
            Assert.Equal((line.AsSpan().ContainsAny(names), line.Contains('@')), SafeLog.Scan(line));
        }
    }
}
