/*
 * Fills one exactly sized array with a fixed 44-byte header, its lengths and rates computed from
 * the clip, and then the 16-bit samples.
 */
using System.Buffers.Binary;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>A clip as a PCM RIFF file in memory, for raylib's loaders that only read files.</summary>
internal static class WaveFile
{
    public const int headerBytes = 44;

    public static byte[] Build(AudioClip _clip)
    {
        // Length is taken to count the samples of all channels together, so Channels does not
        // multiply it; an empty clip gives a header alone.
        var dataBytes = _clip.Samples.Length * 2;
        var bytes = new byte[headerBytes + dataBytes];
        var s = bytes.AsSpan();
        var blockAlign = _clip.Channels * 2;
        "RIFF"u8.CopyTo(s);
        // RIFF's size skips its own tag and size field, 44 - 8 = 36; 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // Length of the format fields at bytes 20 to 35, so "data" must start at 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)_clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], _clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], _clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[headerBytes..];
        for (var i = 0; i < _clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], _clip.Samples[i]);
        return bytes;
    }
}
