using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>A list of the records matching the search word (<see cref="GameData.searchword"/>), built in one pass.</summary>
public abstract class WordSearchList<T> : SearchList
{
    /// <summary>The search word this build used.</summary>
    public string str = "";
    public CompareInfo ci = SearchMatch.Japanese;

    protected abstract IEnumerable<T> Candidates { get; }
    protected abstract bool Matches(T record);
    protected abstract void Fill(Node row, T record);
    protected abstract void Tapped(T record);
    /// <summary>The status line for <paramref name="found"/> (more than 0) results.</summary>
    protected abstract string Found(int found);

    protected override IEnumerator UpdateListView()
    {
        Status(Loading);
        count = 0;
        str = GameData.searchword ?? "";
        var items = Candidates.Where(Matches).ToList();
        count = items.Count;
        Add(items, "Result", Fill, Tapped);
        Status(count > 0 ? Found(count) : NotFound);
        yield break;
    }
}
