using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Storage;

[Collection("Statics")]
public sealed class PrefsSumTests
{
    [Theory]
    [InlineData(null, 150, 150)]
    [InlineData(int.MaxValue, 150, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-40, 100, 60)]
    [InlineData(5, -500, -495)]
    public void Sums_saturate_at_the_int_range_instead_of_wrapping(int? stored, int amount, int expected)
    {
        Prefs.Install(new MemoryKeyValueStore());
        if (stored is { } s) Prefs.SetInt("coins", s);
        Assert.Equal(expected, Prefs.AddInt("coins", amount));
        Assert.Equal(expected, Prefs.GetInt("coins"));
    }
}
