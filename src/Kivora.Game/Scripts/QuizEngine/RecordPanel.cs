using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The results' record list with the button that opens it and the one that closes it.</summary>
public sealed class RecordPanel
{
    readonly Node list, open, close;

    public RecordPanel(Node list, Node open, Node close)
    {
        this.list = list;
        this.open = open;
        this.close = close;
    }

    public static RecordPanel Bind(Func<string, Node?> find, string list, string open, string close)
        => new(SideControls.Require(find, list), SideControls.Require(find, open), SideControls.Require(find, close));

    /// <summary>true shows the list and its close button and hides the open button; false the reverse.</summary>
    public void SetRecord(bool record)
    {
        list.SetActive(record);
        open.SetActive(!record);
        close.SetActive(record);
    }
}
