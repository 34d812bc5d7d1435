namespace Baralla.Engine;

/// <summary>The order in which roots are drawn (and hit, in reverse): by their canvas's sort order, then
/// in the order they joined the scene. Within a root, parents draw before children, children in order.</summary>
public static class DrawOrder
{
    [ThreadStatic] private static List<Node>? t_sorted;

    /// <summary>The scene's roots in drawing order. The list is reused: do not keep it.</summary>
    public static List<Node> Roots(Scene scene)
    {
        var list = t_sorted ??= [];
        list.Clear();
        list.AddRange(scene.Roots);
        // Insertion sort keeps equal sort orders in scene order and allocates nothing.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = SortOrderOf(item);
            var j = i - 1;
            while (j >= 0 && SortOrderOf(list[j]) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    public static int SortOrderOf(Node root) => root.GetComponent<Canvas>()?.SortOrder ?? 0;
}
