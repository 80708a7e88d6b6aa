namespace Arcshot.Engine.UI;

public sealed partial class UISystem
{
    // One scratch list per tree depth, so ordering children allocates nothing once warm.
    readonly List<List<Transform>> scratch = new();

    /// <summary>
    /// A node's children in drawing order: sibling order, except that nested canvases are placed by
    /// their sorting order among their siblings (a plain child counts as order 0), keeping sibling
    /// order between equals. Higher draws later, on top.
    /// </summary>
    internal IReadOnlyList<Transform> ChildrenInDrawOrder(Transform t, int depth)
    {
        var children = t.Children;
        bool nested = false;
        for (int i = 0; i < children.Count && !nested; i++)
            nested = children[i].GameObject.GetComponent<Canvas>() is not null;
        if (!nested) return children;
        while (scratch.Count <= depth) scratch.Add(new List<Transform>(8));
        var list = scratch[depth];
        list.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            int key = SortKey(c);
            int j = list.Count - 1;
            list.Add(c);
            while (j >= 0 && SortKey(list[j]) > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }

    static int SortKey(Transform t) => t.GameObject.GetComponent<Canvas>()?.SortingOrder ?? 0;
}
