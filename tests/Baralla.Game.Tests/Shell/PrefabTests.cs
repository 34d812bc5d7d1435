/*
 * Checks that Prefab.create makes a separate copy with the template's components and keeps its
 * world position under a moved and scaled parent.
 */
using System.Numerics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class PrefabTests
{
    [Fact]
    public void A_copy_joins_its_parent_in_the_templates_place_on_screen()
    {
        var runtime = new Runtime();
        var parent = runtime.Scene.AddRoot(new Node("Row") { LocalPosition = new Vector3(2, 1, 0), LocalScale = new Vector3(0.5f) });
        var template = new Node("Card") { LocalPosition = new Vector3(3, 4, 0) };
        template.AddComponent<Owner>();

        var copy = Prefab.create(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.NotSame(template, copy);
        // In the parent's space this is (2, 6, 0), as (3 − 2) / 0.5 = 2 and (4 − 1) / 0.5 = 6.
        // Keeping the local position instead would put the copy at (3.5, 3, 0).
        Assert.Equal(new Vector3(3, 4, 0), copy.Position);
        Assert.NotNull(copy.GetComponent<Owner>());
        Assert.Null(template.Parent);
    }
}
