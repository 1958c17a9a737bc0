/*
 * Tests the audio decoders against a table of expected channels, rates, lengths and loudness, and
 * the table itself against the installed sox. Expected() reads the table for the decoding theory,
 * while SoxRows supplies the rows for the sox theory, and a further test makes sure the two sets
 * name the same files. The remaining tests cover failure: the decoder throws with a reason,
 * whereas loading by path through the engine logs the reason and returns null.
 */
using System.Diagnostics;
using System.Globalization;
using Runtime.Audio;
using Runtime.Audio.Decoding;

namespace Audio.Tests.RuntimeAudio;

/// <summary>Every decoder against what sox said of the same files (tools/sounds/fixtures.sh wrote both).</summary>
[ParallelSafe]
public sealed class DecodingTests
{
    public static TheoryData<string, int, int, int, double> Expected()
    {
        var data = new TheoryData<string, int, int, int, double>();
        // The first line is a header. Numbers are parsed with the invariant culture, so a machine
        // whose locale uses a decimal comma reads the same values.
        foreach (var line in File.ReadAllLines(Path.Combine(Repository.Fixtures, "expected.tsv")).Skip(1))
        {
            var f = line.Split('\t');
            data.Add(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void A_file_decodes_to_the_length_and_loudness_sox_reports(string file, int channels, int rate, int frames, double rms)
    {
        var clip = AudioDecoder.Decode(file, File.ReadAllBytes(Path.Combine(Repository.Fixtures, file)));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        var measured = AudioRig.Rms(clip.Data);
        if (file.EndsWith(".mp3", StringComparison.Ordinal))
        {
            // MP3 decoders disagree on the encoder's delay and padding, which are silence: the lengths come within
            // 2,500 frames and the energy (RMS over sox's length) is the same.
            Assert.InRange(clip.Samples, frames - 2500, frames + 2500);
            // RMS squared times length is energy, so this spreads the clip's energy over sox's
            // length. With 46,100 samples against 44,100 the factor is about 1.022, which undoes
            // the dilution by the extra silence.
            measured *= Math.Sqrt(clip.Samples / (double)frames);
        }
        else
        {
            Assert.Equal(frames, clip.Samples);
        }
        Assert.InRange(measured, rms * 0.995, rms * 1.005);
        Assert.Equal(clip.Samples / (float)rate, clip.Length, 4);
    }

    /// <summary>Rows of a format the installed sox cannot read are skipped and say so (see SoxRowsAttribute).</summary>
    [Theory]
    [SoxRows("wav")]
    [SoxRows("aif")]
    [SoxRows("ogg")]
    [SoxRows("mp3")]
    public void The_committed_table_is_what_sox_says_today(string file, double rms)
    {
        // With -n sox writes no audio, and its stat effect reports on standard error, hence the
        // redirection.
        var start = new ProcessStartInfo(SoxRowsAttribute.SoxPath, [Path.Combine(Repository.Fixtures, file), "-n", "stat"]) { RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // The pipe is drained before waiting; the other way round, a report that filled the pipe
        // would leave both processes waiting for each other.
        var report = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var line = report.Split('\n').FirstOrDefault(l => l.StartsWith("RMS     amplitude", StringComparison.Ordinal));
        Assert.True(line is not null, $"sox printed no RMS for {file}: {report.Trim()}");
        Assert.Equal(rms, double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture), 5);
    }

    [Fact]
    public void Every_fixture_of_the_table_is_in_a_format_the_sox_comparison_names()
    {
        // Collects the rows of the SoxRows attributes on the theory above by reflection. A table
        // row in a format without such an attribute would otherwise go uncompared unnoticed; here
        // it makes the sorted lists differ.
        var compared = typeof(DecodingTests).GetMethod(nameof(The_committed_table_is_what_sox_says_today))!
            .GetCustomAttributes(typeof(SoxRowsAttribute), false).Cast<SoxRowsAttribute>().SelectMany(a => a.GetData(null!)).Select(r => (string)r[0]);
        Assert.Equal(Expected().Select(r => (string)r[0]).Order(), compared.Order());
    }

    [Theory]
    [InlineData("bad-truncated.wav", "the 'data' chunk is cut short")]
    [InlineData("bad-adpcm.wav", "unsupported format tag 2 (Microsoft ADPCM)")]
    [InlineData("bad-random.wav", "not a WAV file")]
    [InlineData("bad-random.ogg", "not a readable Ogg Vorbis stream")]
    [InlineData("bad-random.mp3", "not a readable MPEG audio stream")]
    [InlineData("bad-module.xm", "No decoder for '.xm' files: author sounds as .ogg, .wav, .aif or .mp3.")]
    public void A_damaged_or_unsupported_file_fails_with_its_reason(string file, string reason)
    {
        var error = Assert.Throws<AudioFormatException>(() => AudioDecoder.Decode(file, File.ReadAllBytes(Path.Combine(Repository.Fixtures, file))));
        // Only the reason has to appear; the rest of the message is free.
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_sound_loaded_by_path_names_the_file_when_it_cannot_be_decoded()
    {
        // The folder is filled before the rig opens it. Files keep their extensions on disk but
        // are loaded without them, as "Sounds/broken".
        var content = Directory.CreateTempSubdirectory("halvessa-audio-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Resources", "Sounds"));
            File.Copy(Path.Combine(Repository.Fixtures, "bad-adpcm.wav"), Path.Combine(content, "Resources", "Sounds", "broken.wav"));
            File.Copy(Path.Combine(Repository.Fixtures, "bad-module.xm"), Path.Combine(content, "Resources", "Sounds", "song.xm"));
            File.Copy(Path.Combine(Repository.Fixtures, "mono-22050.ogg"), Path.Combine(content, "Resources", "Sounds", "good.ogg"));
            // Declared inside the try, so the rig is disposed before the finally block deletes the
            // folder it uses.
            using var rig = new AudioRig(content);

            Assert.Null(rig.Engine.Resources.Load<AudioClip>("Sounds/broken"));
            Assert.Null(rig.Engine.Resources.Load<AudioClip>("Sounds/song"));
            var good = rig.Engine.Resources.Load<AudioClip>("Sounds/good");

            Assert.Contains(rig.Logged, m => m.Contains("broken.wav") && m.Contains("ADPCM"));
            Assert.Contains(rig.Logged, m => m.Contains("song.xm") && m.Contains("No decoder for '.xm' files"));
            Assert.Equal(33075, good!.Samples);
            // A loaded clip is cached and handed out again until UnloadAsset drops it; the next
            // load then creates a new object.
            Assert.Same(good, rig.Engine.Resources.Load<AudioClip>("Sounds/good"));
            Assert.True(rig.Engine.Resources.UnloadAsset(good));
            Assert.NotSame(good, rig.Engine.Resources.Load<AudioClip>("Sounds/good"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
