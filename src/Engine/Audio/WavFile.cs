/*
 * Writes a 44-byte RIFF header and then the clip's samples as 16-bit integers; the path overload
 * creates the file and hands its stream to the other.
 */
namespace Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, for checking the sounds with ordinary audio tools.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        Write(clip, stream);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the data
        // chunk's header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first keeps the cast in range: 1.5 becomes 32767 and -1 becomes -32767.
        foreach (float s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
