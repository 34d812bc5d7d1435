using Baralla.Online.Wire;

namespace Baralla.Game.Tests.Online;

/// <summary>A new player's key is 256 random bits in the form the server accepts, never the same twice.</summary>
public sealed class PlayerKeyTests
{
    [Fact]
    public void New_keys_parse_back_to_32_bytes_and_differ()
    {
        var keys = Enumerable.Range(0, 64).Select(_ => PlayerKeys.New()).ToList();

        Assert.All(keys, k => Assert.True(PlayerKeys.TryParse(k, out var bytes) && bytes.Length == PlayerKeys.Bytes));
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // 64 random bytes in one position take about 57 different values; a key filled only in part (the
        // rest left zero) or a generator that repeats would leave positions with a few values.
        var decoded = keys.Select(k => { PlayerKeys.TryParse(k, out var b); return b; }).ToList();
        for (var i = 0; i < PlayerKeys.Bytes; i++)
            Assert.True(decoded.Select(b => b[i]).Distinct().Count() > 32, $"byte {i} hardly varies");
    }
}
