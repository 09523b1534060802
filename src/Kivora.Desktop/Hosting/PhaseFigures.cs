namespace Kivora.Desktop.Hosting;

/// <summary>The frames of one named phase of a run: count, work per frame (mean, p99, max), frames over one and two
/// 60 Hz frames, managed bytes allocated (and the frames that allocated at all), quads drawn, texture switches, text re-layouts and fill (window areas of
/// quads, overlaps counted) per frame.</summary>
public readonly record struct PhaseFigures(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, int Over16,
    int Over33, double BytesPerFrame, int AllocatingFrames, double QuadsPerFrame, double SwitchesPerFrame, double LayoutsPerFrame,
    double FillPerFrame);
