using TileBlast.Platform;
using Xunit;

namespace TileBlast.Tests.Platform;

public class RecentRecordsTests
{
    [Theory]
    [InlineData(3, 0, new int[0])]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 4, new[] { 1, 2, 3 })]
    [InlineData(3, 10, new[] { 7, 8, 9 })]
    [InlineData(1, 5, new[] { 4 })]
    public void Keeps_the_last_records_oldest_first(int capacity, int added, int[] expected)
    {
        var records = new RecentRecords<int>(capacity);
        for (var i = 0; i < added; i++) records.Add(i);

        Assert.Equal(expected, records);
        Assert.Equal(expected.Length, records.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], records[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => records[expected.Length]);
    }
}
