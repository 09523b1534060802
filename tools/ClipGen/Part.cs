namespace Kivora.Tools.ClipGen;

/// <summary>One instrument of an arrangement: a MIDI channel with its programme, mix settings and notes.</summary>
public sealed class Part(int channel, int program, int volume, int pan = 64, int reverb = 48)
{
    public const int DrumChannel = 10;

    public int Channel { get; } = channel;
    public int Program { get; } = program;
    public int Volume { get; } = volume;
    public int Pan { get; } = pan;
    public int Reverb { get; } = reverb;
    public List<NoteEvent> Notes { get; } = [];

    public void Add(double start, double length, int pitch, int velocity) =>
        Notes.Add(new NoteEvent(start, length, Math.Clamp(pitch, 0, 127), Math.Clamp(velocity, 1, 127)));
}
