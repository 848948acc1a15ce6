/*
 * Turns the authored sound content into files to listen to and look at. Run loads the content,
 * times the synthesis of the effects, the summon sounds and then the tunes, and hands the samples
 * to Write, which prints the figures and passes them on to WriteWav and WritePng. Both formats are
 * put together by hand: WritePng draws into a raw RGB buffer, takes its spectrogram from Fft and
 * packs the result through Chunk and Crc. No state is kept between calls, and existing files of
 * the same names are overwritten.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Bench;

/// <summary>
/// "sounds DIR": renders every authored clip and the tunes, writes each as a WAV file with a picture of it
/// (waveform above, spectrogram below) and prints its length, levels and how long it took to make.
/// </summary>
public static class SoundDump
{
    public static void Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var t0 = Stopwatch.GetTimestamp();
        var content = SoundContent.Load(ContentLibrary.DefaultDirectory);
        var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Console.WriteLine($"load {loadMs:F1} ms");
        var rate = content.SampleRate;
        var all = new List<SoundRecord>(content.Effects.Values);
        all.AddRange(content.UnitSummon);
        var effectsMs = 0.0;
        foreach (var sound in all)
        {
            var s0 = Stopwatch.GetTimestamp();
            var samples = SoundSynth.Render(sound, rate);
            var ms = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
            effectsMs += ms;
            Write(dir, sound.Name, samples, rate, ms);
        }
        Console.WriteLine($"effects {effectsMs:F1} ms in all");
        for (var i = 0; i < content.Music.Count; i++)
        {
            var m0 = Stopwatch.GetTimestamp();
            var music = SoundSynth.RenderMusic(content.Music[i], rate);
            var name = GameSounds.MusicNames[i];
            // The elapsed time is read before Write is entered, so it covers the rendering and not
            // the file output.
            Write(dir, name, music, rate, Stopwatch.GetElapsedTime(m0).TotalMilliseconds);
            // Twice round, to hear the seam.
            Write(dir, name + "-twice", [.. music, .. music], rate, 0, picture: false);
        }
    }

    /// <summary>
    /// Needs at least one sample, since the seam reads the first and the last.
    /// </summary>
    static void Write(string dir, string name, float[] s, int rate, double ms, bool picture = true)
    {
        double sum = 0;
        float peak = 0;
        foreach (var x in s)
        {
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The jump a loop makes from its last sample back to its first; a large one is heard as a
        // click.
        var seam = MathF.Abs(s[^1] - s[0]);
        Console.WriteLine($"{name,-22} {s.Length / (double)rate,6:F3} s  peak {peak:F3}  rms {Math.Sqrt(sum / s.Length):F3}  end->start {seam:F4}  {ms,7:F2} ms");
        WriteWav(Path.Combine(dir, name + ".wav"), s, rate);
        if (picture) WritePng(Path.Combine(dir, name + ".png"), s, rate);
    }

    static void WriteWav(string path, float[] s, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data header make 36, plus two bytes a sample.
        w.Write(36 + s.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // Format 1 is plain PCM, followed by one channel; the byte rate and block size below
        // follow from mono 16-bit samples.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(s.Length * 2);
        foreach (var x in s) w.Write((short)Math.Clamp(x * 32767f, -32768f, 32767f));
    }

    /// <summary>800 x 400: the waveform's envelope in the top 120 rows, a log-frequency spectrogram (50 Hz to 16 kHz) below.</summary>
    static void WritePng(string path, float[] s, int rate)
    {
        const int W = 800, H = 400, Top = 120;
        // Each row starts with a PNG filter byte, left at 0 for "no filter", so a row is 2401
        // bytes and Set skips one byte.
        var px = new byte[H * (1 + W * 3)];
        void Set(int x, int y, byte r, byte g, byte b)
        {
            var i = y * (1 + W * 3) + 1 + x * 3;
            px[i] = r; px[i + 1] = g; px[i + 2] = b;
        }
        for (var x = 0; x < W; x++)
        {
            // The product is taken as long because a few million samples times 800 overflows an
            // int. At least one sample is read per column: with 400 samples, columns 0 and 1 both
            // show sample 0.
            int a = (int)((long)s.Length * x / W), b = Math.Max(a + 1, (int)((long)s.Length * (x + 1) / W));
            float lo = 0, hi = 0;
            for (var i = a; i < b && i < s.Length; i++) { lo = MathF.Min(lo, s[i]); hi = MathF.Max(hi, s[i]); }
            // Level 1 lands on row 0, level 0 on row 59 and level -1 on row 119.
            int y0 = (int)((1 - hi) * (Top - 1) / 2), y1 = (int)((1 - lo) * (Top - 1) / 2);
            for (var y = 0; y < Top; y++) Set(x, y, 20, 20, 30);
            for (var y = y0; y <= y1; y++) Set(x, y, 120, 220, 255);
        }
        const int N = 1024;
        var window = new Complex[N];
        var rows = H - Top;
        for (var x = 0; x < W; x++)
        {
            var centre = (int)((long)s.Length * x / W);
            for (var i = 0; i < N; i++)
            {
                var j = centre - N / 2 + i;
                var v = j >= 0 && j < s.Length ? s[j] : 0f;
                // A Hann window fades the block's ends to zero, so its cut edges don't smear
                // energy across the bins.
                window[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1)));
            }
            Fft(window);
            for (var row = 0; row < rows; row++)
            {
                // Equal steps up the picture are equal frequency ratios: row 0 is 50 Hz and row
                // 140 of 280 is about 894 Hz.
                var hz = 50 * Math.Pow(16000 / 50.0, (double)row / rows);
                var bin = Math.Clamp((int)(hz * N / rate), 1, N / 2 - 1);
                // A full-scale sine peaks near N/4 after the window, so it reads about 0 dB; the
                // small term keeps silence finite at -180 dB.
                var db = 20 * Math.Log10(window[bin].Magnitude / (N / 4) + 1e-9);
                var t = Math.Clamp((db + 80) / 80, 0, 1);
                // Low frequencies go to the bottom. The colour runs from blue at -80 dB or less,
                // through orange at -40 dB, to yellow at 0 dB.
                Set(x, H - 1 - row, (byte)(255 * Math.Min(1, t * 1.6)), (byte)(255 * Math.Clamp(t * 1.6 - 0.5, 0, 1)), (byte)(255 * Math.Clamp(0.5 - t, 0, 0.5) * 1.5));
            }
        }
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, W);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), H);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(f, "IHDR", ihdr);
        using var ms = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, which must happen before
        // the bytes are taken for IDAT.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(px);
        Chunk(f, "IDAT", ms.ToArray());
        Chunk(f, "IEND", []);
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, hence the joined body; the type must be four ASCII letters.
    /// </summary>
    static void Chunk(Stream f, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        f.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        f.Write(body);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, Crc(body));
        f.Write(len);
    }

    static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the input in bit-reversed order, with j counting from the top bit down: for n = 8,
        // i = 1 pairs with j = 4. Testing i < j swaps a pair once instead of swapping it back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of len, with u stepping round
        // the unit circle by w.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                Complex u = 1;
                for (var k = 0; k < len / 2; k++)
                {
                    var x = a[i + k];
                    var y = a[i + k + len / 2] * u;
                    a[i + k] = x + y;
                    a[i + k + len / 2] = x - y;
                    u *= w;
                }
            }
        }
    }
}
