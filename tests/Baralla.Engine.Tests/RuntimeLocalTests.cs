/*
 * Checks that a RuntimeLocal holds a separate value for each runtime, chosen by whichever was last
 * made current.
 */
namespace Baralla.Engine.Tests;

public class RuntimeLocalTests
{
    /// <summary>
    /// Null counts as a made value, so two reads run the factory once. Two runtimes give 2 calls,
    /// and the list set on the first is still there after switching back.
    /// </summary>
    [Fact]
    public void EachRuntimeKeepsItsOwnValue_MadeOnceEvenWhenItIsNull()
    {
        var made = 0;
        var local = new RuntimeLocal<List<int>?>(() =>
        {
            made++;
            return null;
        });
        var first = new Runtime();
        var second = new Runtime();

        first.MakeCurrent();
        Assert.Null(local.Value);
        Assert.Null(local.Value);
        local.Value = [1];
        second.MakeCurrent();
        Assert.Null(local.Value);

        Assert.Equal(2, made);
        first.MakeCurrent();
        Assert.Equal([1], local.Value!);
    }

    /// <summary>
    /// Reading 40 more locals must neither lose "kept" nor mix up their own values.
    /// </summary>
    [Fact]
    public void ValuesMadeEarlierSurvive_WhenLaterOnesWidenTheRuntimesTable()
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        var early = new RuntimeLocal<string>(() => "made");
        early.Value = "kept";

        var later = Enumerable.Range(0, 40).Select(i => new RuntimeLocal<int>(() => i)).ToList();
        for (var i = 0; i < later.Count; i++)
            Assert.Equal(i, later[i].Value);

        Assert.Equal("kept", early.Value);
    }
}
