/*
 * Renders the entries of Effects.All one by one, writes each over any WAV of the same name, and
 * prints its length and size, then the total.
 */
using Kivora.SoundGen;

// Synthesises every sound effect into assets/sounds (mono, 16-bit, 44100 Hz).
var root = FindRoot();
var dir = Path.Combine(root, "assets", "sounds");
Directory.CreateDirectory(dir);
long total = 0;
foreach (var (name, make) in Effects.All)
{
    var samples = make();
    var path = Path.Combine(dir, name + ".wav");
    Wav.Write(path, samples, Track.Rate);
    var size = new FileInfo(path).Length;
    total += size;
    Console.WriteLine($"{name,-14} {samples.Length / (double)Track.Rate,5:F2} s {size / 1024,5} KB");
}
Console.WriteLine($"{Effects.All.Length} sounds, {total / 1024} KB in {dir}");

// Searches upward from the working directory first, then from the program's own folder, so it also
// works from a subfolder.
static string FindRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
    throw new InvalidOperationException("run from inside the Kivora repository (Kivora.slnx not found)");
}
