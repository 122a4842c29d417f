using FourBanners.Engine;

namespace FourBanners.Game.Online.Chat;

/// <summary>
/// The chat history view: one row per line under <see cref="content"/>, oldest first. A new line adds one
/// row (the oldest goes once the history is full), and the view follows the newest line unless the
/// player has scrolled up to read.
/// </summary>
public sealed class MessageList : Component, IDumpValues
{
    public Transform? content;
    public Template? message;
    public readonly List<OneMessage> list = new();
    public GetMessage? gettingMessagesArray;
    public ScrollRect? scroll;

    protected override void Start()
    {
        gettingMessagesArray ??= Transform.Parent?.GameObject.GetComponent<GetMessage>();
    }

    /// <summary>Rebuilds every row from <paramref name="array"/> (a window opened after lines arrived).</summary>
    public void GenerateMessages(IReadOnlyList<string> array)
    {
        foreach (var row in list) World.Destroy(row.GameObject);
        list.Clear();
        foreach (var line in array) Append(line, array.Count);
    }

    /// <summary>Adds a row for <paramref name="line"/>, keeping at most <paramref name="keep"/> rows.</summary>
    public void Append(string line, int keep)
    {
        if (content == null || message == null) return;
        var following = scroll == null || scroll.VerticalNormalizedPosition >= 0.999f || scroll.MaxOffset.Y <= 0;
        while (list.Count >= keep && list.Count > 0)
        {
            World.Destroy(list[0].GameObject);
            list.RemoveAt(0);
        }
        var row = World.Instantiate(message, parent: content).GetComponent<OneMessage>();
        if (row == null) return;
        if (row.text != null) row.text.Content = line;
        list.Add(row);
        // The layout clamps the offset to the content's new height, so this lands on the newest row.
        if (following && scroll != null) scroll.Offset = new System.Numerics.Vector2(scroll.Offset.X, float.MaxValue / 4);
    }

    public IEnumerable<string> Lines => list.Select(r => r.text?.Content ?? "");

    public void DumpValues(DumpValues v) => v.Add("rows", list.Count);
}
