/*
 * Runs the raylib audio backend through looping playback, overlapping one-shots, stopping and a
 * clip that cannot be decoded, on a machine with or without a sound device. The playable clip is a
 * WAV file built in memory, so the test needs no asset, and the attached log sink shows how the
 * broken clip was reported.
 */
using Korvane.Platform.Audio;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib.Audio;
using Xunit;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class AudioTests
{
    [Fact]
    public void The_backend_plays_sources_and_overlapping_one_shots_and_keeps_a_clip_it_cannot_decode_silent()
    {
        using var audio = new RaylibAudioBackend();
        using var log = CaptureLogSink.Attach();
        var beep = new AudioClip("beep", ".wav", Beep);
        var broken = new AudioClip("broken", ".wav", () => [1, 2, 3]);
        var source = audio.CreateSource("music");
        source.Loop = true;
        source.Clip = beep;
        // Out of range on purpose: the assertion below expects 2 to read back as 1.
        source.Volume = 2f;

        source.Play();
        source.PlayOneShot(beep, 0.5f);
        source.PlayOneShot(beep, 0.5f);
        audio.Run(default);
        Assert.Equal((true, 1f), (source.IsPlaying, source.Volume));

        source.Stop();
        Assert.False(source.IsPlaying);
        source.Clip = broken;
        source.Play();
        source.PlayOneShot(broken, 1f);
        audio.Run(default);

        // Without a device nothing is decoded, so only a machine with one can find the clip broken.
        var errors = log.Messages(LogLevel.Error).Where(m => m.Contains("'broken'", StringComparison.Ordinal)).ToList();
        // The broken clip is used by both Play and PlayOneShot, yet one error is expected, so a
        // failed decode is reported once per clip.
        Assert.Equal(audio.IsAudible ? 1 : 0, errors.Count);
        source.Dispose();
    }

    /// <summary>A tenth of a second of a 440 Hz tone as 16-bit mono PCM.</summary>
    private static byte[] Beep()
    {
        const int rate = 22050;
        const int samples = rate / 10;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 36 bytes of headers plus 2205 samples of 2
        // bytes give 4446.
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // Math.PI turns the product into a double before the division by rate, so the phase is
            // not truncated. The peak is 8000 of 32767.
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        }

        w.Flush();
        return stream.ToArray();
    }
}
