namespace Skyhaul.Engine.Audio;

/// <summary>A sound in memory: mono 16-bit PCM samples at <see cref="sampleRate"/>.</summary>
public sealed class AudioClip
{
    private static int s_nextId;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Process-unique id the backend keys its loaded copy by.</summary>
    public int Id { get; }

    public string name { get; }

    public short[] samples { get; }

    public int sampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)sampleRate;

    public override string ToString() => name;
}
