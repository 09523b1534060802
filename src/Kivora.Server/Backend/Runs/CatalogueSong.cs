namespace Kivora.Server.Backend.Runs;

/// <summary>What the run check needs of a catalogue song: its id, its three answer texts and its difficulty rank.</summary>
public sealed record CatalogueSong(int Id, string TrackName, string ArtistName, string Title, int Rank)
{
    /// <summary>The text an answer kind shows: 0 track name, 1 artist name, 2 the title field.</summary>
    public string AnswerText(int choicesValue) => choicesValue switch
    {
        1 => ArtistName,
        2 => Title,
        _ => TrackName,
    };
}
