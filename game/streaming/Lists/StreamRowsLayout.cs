using RozOvudu.Engine;
using RozOvudu.Engine.UI;

namespace RozOvudu.Streaming;

/// <summary>The scrolling rows of a stream list and the hint shown in their place when there are none.</summary>
internal static class StreamRowsLayout
{
    /// <summary>A vertical list of width x height at y in the parent; the rows go in the holder returned, the first centred at the list's top.</summary>
    public static Transform Rows(Transform parent, string listName, string holderName, float width, float height, float y, float rowHeight)
    {
        var list = UIKit.ScrollView(parent, listName, width, height).At(0, y);
        var holder = new GameObject(holderName);
        holder.transform.SetParent(list.content!, false);
        holder.transform.localPosition = new Vector3(0, height / 2f - rowHeight / 2f, 0);
        return holder.transform;
    }

    /// <summary>The "no streams" line, hidden until a list turns out empty.</summary>
    public static GameObject EmptyHint(Transform parent, string name, float fontSize, float width)
    {
        var empty = UIKit.Label(parent, name, "", fontSize, UITheme.TextDim).At(0, -20);
        empty.key = "StreamListEmpty";
        empty.overflow = Overflow.ShrinkContent;
        empty.size = new Vector2(width, 60);
        empty.gameObject.SetActive(false);
        return empty.gameObject;
    }
}
