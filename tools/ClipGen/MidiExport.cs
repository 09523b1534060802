/*
 * Converts beat-based notes to MIDI ticks and saves them with NAudio. Track 0 carries the tempo,
 * and each part then gets a track with its channel settings followed by its notes. Notes are cut
 * at the arrangement's end, where each track also ends.
 */
using NAudio.Midi;

namespace Kivora.Tools.ClipGen;

/// <summary>Writes an arrangement as a type-1 MIDI file: a tempo track, then one track per part.</summary>
public static class MidiExport
{
    const int TicksPerBeat = 480;

    public static void Write(Arrangement arrangement, string path)
    {
        var events = new MidiEventCollection(1, TicksPerBeat);
        var end = Ticks(arrangement.LengthBeats);

        events.AddTrack();
        // MIDI stores tempo as microseconds per quarter note, so 120 BPM becomes 500000.
        events.AddEvent(new TempoEvent((int)Math.Round(60_000_000 / arrangement.Tempo), 0), 0);
        events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, end), 0);

        foreach (var part in arrangement.Parts)
        {
            // Read before AddTrack, the count is the index of the track about to be added.
            var track = events.Tracks;
            events.AddTrack();
            var ch = part.Channel;
            if (ch != Part.DrumChannel) events.AddEvent(new PatchChangeEvent(0, ch, part.Program), track);
            events.AddEvent(new ControlChangeEvent(0, ch, MidiController.MainVolume, part.Volume), track);
            events.AddEvent(new ControlChangeEvent(0, ch, MidiController.Pan, part.Pan), track);
            events.AddEvent(new ControlChangeEvent(0, ch, (MidiController)91, part.Reverb), track);
            foreach (var n in part.Notes.OrderBy(n => n.Start))
            {
                var on = Ticks(n.Start);
                if (on >= end) continue;
                // Lasts at least 0.05 beats, or 24 ticks, unless the clip ends sooner.
                var off = Math.Min(Ticks(n.Start + Math.Max(n.Length, 0.05)), end);
                if (off <= on) continue;
                var note = new NoteOnEvent(on, ch, n.Pitch, n.Velocity, (int)(off - on));
                events.AddEvent(note, track);
                // The note-off is a separate event and must be added too, or the note would not be
                // released.
                events.AddEvent(note.OffEvent!, track);
            }
            events.AddEvent(new MetaEvent(MetaEventType.EndTrack, 0, end), track);
        }
        events.PrepareForExport();
        MidiFile.Export(path, events);
    }

    static long Ticks(double beats) => (long)Math.Round(beats * TicksPerBeat);
}
