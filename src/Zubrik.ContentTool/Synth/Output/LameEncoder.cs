/*
 * Runs the external lame program to turn sample buffers into MP3 and back, exchanging WAV files
 * through the temp folder. A caller gets the program's path from Find and passes it to Encode or
 * Decode. Both drain the process's output streams, wait for it to exit, and turn a nonzero exit
 * code into an exception carrying its error text. Their finally blocks remove the temporary files
 * on success and failure.
 */
using System.Diagnostics;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Output;

/// <summary>MP3 through the LAME command-line encoder, constant bit rate with its gapless (Info) header.</summary>
internal static class LameEncoder
{
    public const int Kbps = 160;

    /// <summary>Path of the encoder, or null when it is not installed.</summary>
    public static string? Find()
    {
        // An unset PATH splits into no folders and gives null; otherwise the first match in PATH
        // order wins.
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "lame.exe" : "lame");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Decodes an MP3 with the encoder's own decoder, which drops the encoder delay and padding named in the Info header.</summary>
    public static StereoBuffer Decode(string lame, string mp3Path)
    {
        // The process id and a fresh GUID keep parallel runs from sharing a file.
        var temp = Path.Combine(Path.GetTempPath(), $"zubrik-synth-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        try
        {
            var info = new ProcessStartInfo(lame) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--quiet", "--decode", mp3Path, temp }) info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("lame did not start.");
            // Standard error is read in the background while standard output is drained; reading
            // one to its end before the other could hang once lame fills the unread pipe.
            var stderr = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"lame --decode failed ({process.ExitCode}): {stderr.GetAwaiter().GetResult()}");
            return WavFile.Decode(File.ReadAllBytes(temp));
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// An existing file at outputPath is replaced only after lame has exited with zero.
    /// </summary>
    public static void Encode(string lame, StereoBuffer buffer, string outputPath, ulong ditherSeed)
    {
        var temp = Path.Combine(Path.GetTempPath(), $"zubrik-synth-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(temp);
        try
        {
            var wav = Path.Combine(temp, "in.wav");
            var mp3 = Path.Combine(temp, "out.mp3");
            File.WriteAllBytes(wav, WavFile.Encode(buffer, ditherSeed));
            var info = new ProcessStartInfo(lame)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--quiet", "--cbr", "-b", Kbps.ToString(System.Globalization.CultureInfo.InvariantCulture), "-q", "2", "-m", "j", "--noreplaygain", wav, mp3 })
                info.ArgumentList.Add(a);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("lame did not start.");
            var stderr = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"lame failed ({process.ExitCode}): {stderr.GetAwaiter().GetResult()}");
            // Write beside the target and move, so a failed run never leaves half a file.
            var partial = outputPath + ".partial";
            // The temp folder may be on another volume, where a move is itself a slow copy;
            // copying first leaves a rename within one folder as the last step.
            File.Copy(mp3, partial, overwrite: true);
            File.Move(partial, outputPath, overwrite: true);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
