namespace Kivora.Tools.CatalogueGen;

/// <summary>One playlist line of the hand-written data.</summary>
public sealed class SourcePlaylist
{
    public int Id;
    public int Category;
    public int Select;
    public string Title = "";
    public string Yomi = "";
    public string Extra = "";
    public string Selector = "";
    public int Line;
}
