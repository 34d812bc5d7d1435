/*
 * Drives a runtime through opening, replacing, refusing and shutting down screens, and checks the
 * result in the screen name, the scene's roots and a journal filled by Recorder components. A test
 * registers factories by name, opens the first screen with OpenNow, then lets Tick carry out what
 * Open asked for. The class joins the engine log collection because one test replaces the
 * process-wide error sink.
 */
using Baralla.Engine;

namespace Baralla.Engine.Tests.Scenes;

[Collection(EngineLogCollection.Name)]
public class ScreenManagerTests
{
    [Fact]
    public void OpeningAScreen_DestroysTheCurrentOneAtTheEndOfTheStep_AndKeepsPersistentRoots()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        runtime.Screens.Register("A", _ =>
        {
            var n = new Node("A");
            n.Record(journal, "a");
            return n;
        });
        runtime.Screens.Register("B", _ => new Node("B"));
        runtime.Screens.OpenNow("A");
        var keeper = new Node("Keeper");
        runtime.Scene.KeepAcrossScreens(keeper);
        runtime.Tick(0.02f);
        // Drops the Create, Enable and Start entries, so the journal compared below holds only the
        // teardown.
        journal.Clear();

        runtime.Screens.Open("B");
        // Open only records the request: A is still current until the next Tick makes the swap.
        Assert.Equal("A", runtime.Screens.CurrentName);
        runtime.Tick(0.02f);

        Assert.Equal("B", runtime.Screens.CurrentName);
        Assert.Equal(["a:Disable", "a:Destroy"], journal);
        Assert.Equal(["Keeper", "B"], runtime.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void ShuttingDown_DisablesAndDestroysTheOpenScreenAndTheKeptRoots()
    {
        var journal = new List<string>();
        var runtime = new Runtime();
        runtime.Screens.Register("A", _ =>
        {
            var n = new Node("A");
            n.Record(journal, "a");
            return n;
        });
        runtime.Screens.OpenNow("A");
        var keeper = new Node("Keeper");
        keeper.Record(journal, "k");
        runtime.Scene.KeepAcrossScreens(keeper);
        runtime.Tick(0.02f);
        journal.Clear();

        runtime.Shutdown();

        // The open screen goes down before the kept root, and within a node Disable comes before
        // Destroy.
        Assert.Equal(["a:Disable", "a:Destroy", "k:Disable", "k:Destroy"], journal);
        Assert.Empty(runtime.Scene.Roots);
    }

    [Fact]
    public void AnUnknownScreenNameIsRefusedAndTheCurrentScreenStays()
    {
        var errors = new List<string>();
        var previous = EngineLog.ErrorSink;
        EngineLog.ErrorSink = errors.Add;
        try
        {
            var runtime = new Runtime();
            runtime.Screens.Register("A", _ => new Node("A"));
            runtime.Screens.OpenNow("A");
            runtime.Screens.Open("Nowhere");
            runtime.Tick(0.02f);
            Assert.Equal("A", runtime.Screens.CurrentName);
            Assert.Single(errors);
        }
        finally
        {
            EngineLog.ErrorSink = previous;
        }
    }
}
