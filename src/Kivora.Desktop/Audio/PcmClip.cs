namespace Kivora.Desktop.Audio;

/// <summary>
/// Decoded 16-bit interleaved samples, in native memory given back on dispose: a clip is several megabytes that live
/// only until the audio device has its own copy, and as a managed array each would sit in the large-object heap
/// until a full collection.
/// </summary>
public sealed unsafe class PcmClip : IDisposable
{
    private short* _data;
    private int _count, _capacity;

    /// <summary>Room for <paramref name="capacity"/> samples, none of them written yet.</summary>
    public PcmClip(int capacity, int sampleRate, int channels)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _capacity = Math.Max(1, capacity);
        _data = (short*)PageMemory.Alloc((nuint)_capacity * sizeof(short));
        SampleRate = sampleRate; Channels = channels;
    }

    public Span<short> Samples => _data == null ? throw new ObjectDisposedException(nameof(PcmClip)) : new(_data, _count);
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Channels == 0 ? 0 : _count / Channels;
    public double Length => SampleRate == 0 ? 0 : FrameCount / (double)SampleRate;

    /// <summary>The samples as written so far plus room for <paramref name="more"/>, growing only if it must.</summary>
    public Span<short> Append(int more)
    {
        if (_data == null) throw new ObjectDisposedException(nameof(PcmClip));
        if ((long)_count + more > _capacity)
        {
            int grown = (int)Math.Min(int.MaxValue, Math.Max((long)_count + more, _capacity + (long)_capacity / 4));
            _data = (short*)PageMemory.Realloc(_data, (nuint)_capacity * sizeof(short), (nuint)grown * sizeof(short));
            _capacity = grown;
        }
        return new Span<short>(_data + _count, more);
    }

    /// <summary>Marks <paramref name="n"/> samples of the last <see cref="Append"/> as written.</summary>
    public void Commit(int n) => _count += Math.Clamp(n, 0, _capacity - _count);

    public void Dispose()
    {
        if (_data == null) return;
        PageMemory.Free(_data, (nuint)_capacity * sizeof(short));
        _data = null;
        _count = _capacity = 0;
    }
}
