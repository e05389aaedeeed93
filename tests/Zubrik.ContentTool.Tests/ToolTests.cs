/*
 * Runs the content tool in-process through Program.Run and checks its exit code, output and error
 * text. Each test gets its own temporary folder with a settings file; helpers write input files
 * there, encrypt them with the same key and vector, and add the settings option to the command
 * line. Results are compared with fixture files copied next to the test assembly. The tests expect
 * exit code 0 for success, 1 for unusable input and 2 for a faulty command line or missing
 * setting.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.ContentTool.Tests;

// Alone: one test sets a ZUBRIK__ environment variable, which every tool run reads.
[Collection(ProcessEnvironment.Name)]
public sealed class ToolTests : IDisposable
{
    /// <summary>
    /// This key and the vector go both into the settings file and into Encrypted, so the tool can
    /// read what the helper wrote. Changing them in one place only would break the decrypting
    /// tests.
    /// </summary>
    private const string Key = "Zk7Qm2Vx9Lp4Rt6Yw8Nb3Hc5Jd1Fg0Sa";
    private const string Vector = "9f3c5a7e1b2d4f6081a3c5e7092b4d6f";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zubrik-tool-" + Guid.NewGuid().ToString("N"));
    private readonly string settings;

    public ToolTests()
    {
        Directory.CreateDirectory(folder);
        // Doubled braces in an interpolated string stand for single ones; the rest is plain JSON.
        settings = Write("settings.json", $"{{\"DataFiles\": {{\"Key\": \"{Key}\", \"DefaultVector\": \"{Vector}\"}}}}");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    private string Encrypted(string name, string plain)
    {
        // Sets the game's global configuration before encrypting, because AESEncrypt is passed the
        // key but no vector.
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = Key, DefaultVector = Vector } });
        return Write(name, AESUtils.AESEncrypt(plain, Key));
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The settings option goes after the test's own arguments. A test that needs other
        // settings has to call Program.Run itself.
        var code = Program.Run([.. args, "--settings", settings], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Compares parsed values, so whitespace and the order of object members do not matter, while
    /// the order of array items does.
    /// </summary>
    private static void AssertSameJson(string expected, string actual) =>
        Assert.True(JsonElement.DeepEquals(JsonDocument.Parse(expected).RootElement, JsonDocument.Parse(actual).RootElement),
            "expected:\n" + expected + "\nactual:\n" + actual);

    [Fact]
    public void Encrypt_then_decrypt_gives_the_file_back()
    {
        var plain = Write("list.json", Fixture("songs.json"));
        var (code, cipher, _) = Run("encrypt", plain);
        Assert.Equal(0, code);
        // No line break, not even at the end, so the output can be saved as a data file exactly as
        // printed.
        Assert.DoesNotContain('\n', cipher);
        var (back, text, _) = Run("decrypt", Write("list.enc", cipher));
        // Compared as text, not as JSON: the round trip must keep the file's spacing and line ends
        // too.
        Assert.Equal((0, Fixture("songs.json")), (back, text));
    }

    [Fact]
    public void The_level_command_prints_the_golden_note_list()
    {
        var level = Encrypted("Small-hard.json", Fixture("small-level.json"));
        // The tempo is a separate argument here and joined as --bpm=120 in the plain-JSON run
        // below, so both spellings are covered.
        var (code, output, err) = Run("level", level, "--bpm", "120");
        Assert.Equal((0, ""), (code, err));
        AssertSameJson(Fixture("small-level.notes.json"), output);
        // Plain JSON reads the same.
        AssertSameJson(output, Run("level", Write("plain.json", Fixture("small-level.json")), "--bpm=120").Out);
    }

    [Fact]
    public void The_songs_command_prints_the_golden_records()
    {
        var (code, output, _) = Run("songs", Encrypted("SongList_v2.json", Fixture("songs.json")));
        Assert.Equal(0, code);
        AssertSameJson(Fixture("songs.expected.json"), output);
    }

    [Theory]
    [InlineData("level", "[[\"1000\",\"1\",\"1\"],[\"2000\",\"1\",\"1\"],[\"3000\",\"\",\"boom\"]]", "record 2: Type \"boom\" is not an integer")]
    [InlineData("level", "[[\"1000\",\"1\",\"1\"],[\"2000\"]]", "record 1: Type is missing")]
    [InlineData("level", "{\"a\": [\"1000\",\"1\",\"1\"], \"b\": 5}", "record 1: the record is a JSON number")]
    [InlineData("level", "\"notes\"", "the document is a JSON string, not a list of records")]
    [InlineData("songs", "[[\"1001\",\"N\",\"A\",\"normal\",\"star\",\"0\",\"u\",\"3\",\"i\",\"calm\",\"1,5\",\"0\",\"1\"]]", "record 0: SongBPM \"1,5\" is not a decimal number")]
    [InlineData("songs", "[[\"1001\",\"N\",\"A\"]]", "record 0: HP is missing")]
    [InlineData("level", "[[\"1000\",\"\\ud800\",\"1\"]]", "record 0: a string is not valid text")]
    [InlineData("level", "[[\"\\udfff1000\",\"1\",\"1\"]]", "record 0: a string is not valid text")]
    [InlineData("songs", "[[\"1001\",\"N\\ud800\",\"A\",\"normal\",\"star\",\"0\",\"u\",\"3\",\"i\",\"calm\",\"120\",\"0\",\"1\"]]", "record 0: a string is not valid text")]
    public void A_bad_record_is_named_and_nothing_is_written(string command, string plain, string reason)
    {
        var file = Encrypted("bad.json", plain);
        // An existing output file, so the test can tell whether a failed run overwrites or empties
        // it.
        var target = Write("out.json", "previous");
        var (code, output, err) = Run(command, file, "--bpm", "120", "--out", target);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains($"{file}: {reason}", err);
        Assert.Equal("previous", File.ReadAllText(target));
        // The wildcards would also match a temporary file named after the target, so exactly one
        // match means nothing was left behind.
        Assert.Single(Directory.GetFiles(folder, "*out.json*"));
    }

    [Fact]
    public void Damaged_ciphertext_is_reported_with_its_reason()
    {
        var good = File.ReadAllText(Encrypted("good.json", "[1, 2]"));
        // Dropping the last character leaves a length that is not a multiple of four, which Base64
        // does not allow.
        var cut = Write("cut.json", good[..^1]);
        Assert.Contains($"{cut}: not a readable data file: the text is not valid Base64", Run("decrypt", cut).Err);
        // Valid Base64 this time, so reading gets as far as decryption and fails there with a
        // different reason.
        var wrongKey = Write("wrong.json", AESUtils.AESEncrypt("[1, 2, 3]", "SomeOtherKeySomeOtherKeySomeOthe"));
        var (code, _, err) = Run("songs", wrongKey);
        Assert.Equal(1, code);
        Assert.Contains("wrong key or vector", err);
    }

    /// <summary>
    /// The files named in these rows do not exist. Getting a usage error and not a read error shows
    /// that the arguments are checked before a file is opened.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level", "x.json" }, "needs --bpm N")]
    [InlineData(new[] { "level", "x.json", "--bpm", "0" }, "--bpm must be a number above 0")]
    [InlineData(new[] { "level", "x.json", "--bpm", "12,5" }, "--bpm must be a number above 0")]
    [InlineData(new[] { "shuffle", "x.json" }, "unknown command 'shuffle'")]
    [InlineData(new[] { "decrypt" }, "'decrypt' takes one FILE")]
    [InlineData(new[] { "decrypt", "a", "--colour", "red" }, "unknown option '--colour'")]
    public void Command_line_mistakes_exit_with_usage(string[] args, string message)
    {
        var (code, output, err) = Run(args);
        // The usage text must go to the error stream; standard output stays empty, so a redirected
        // result is not polluted.
        Assert.Equal((2, ""), (code, output));
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_missing_input_file_is_named()
    {
        var missing = Path.Combine(folder, "nope.json");
        var (code, _, err) = Run("decrypt", missing);
        Assert.Equal(1, code);
        Assert.Contains(missing + ": cannot be read", err);
    }

    [Fact]
    public void Settings_may_come_from_a_zubrik_section_and_environment_overrides()
    {
        // The same settings one level deeper, under a Zubrik section.
        var nested = Write("nested.json", $"{{\"Zubrik\": {{\"DataFiles\": {{\"Key\": \"{Key}\", \"DefaultVector\": \"{Vector}\"}}}}}}");
        var file = Encrypted("e.json", "[\"x\"]");
        var stdout = new StringWriter();
        // Calls Program.Run directly, since the Run helper would add the flat settings file.
        Assert.Equal(0, Program.Run(["decrypt", file, "--settings", nested], stdout, new StringWriter()));
        Assert.Equal("[\"x\"]", stdout.ToString());

        const string other = "EnvironmentKeyEnvironmentKey0000";
        // The double underscores separate configuration levels, so after the prefix this names
        // DataFiles:Key, the same entry as in the settings file.
        Environment.SetEnvironmentVariable("ZUBRIK__DataFiles__Key", other);
        try
        {
            // The file was encrypted with the settings file's key, so failing to read it now shows
            // that the environment value wins.
            var (code, _, err) = Run("decrypt", file);
            Assert.Equal(1, code);
            // The key in use must not appear in the error text.
            Assert.DoesNotContain(other, err);
            // The counterpart: a file encrypted with the environment's key reads well, so the
            // failure above came from the key alone.
            Assert.Equal(0, Run("decrypt", Write("env.json", AESUtils.AESEncrypt("[\"y\"]", other))).Code);
        }
        finally
        {
            // Null removes the variable. It has to happen even when an assertion fails, or later
            // tool runs in this process would use the wrong key.
            Environment.SetEnvironmentVariable("ZUBRIK__DataFiles__Key", null);
        }
    }

    [Fact]
    public void A_missing_key_is_explained_without_values()
    {
        var noKey = Write("nokey.json", $"{{\"DataFiles\": {{\"DefaultVector\": \"{Vector}\"}}}}");
        var err = new StringWriter();
        // The input is only a filler; the missing key ends the run with the usage code.
        Assert.Equal(2, Program.Run(["decrypt", Write("x.json", "AAAA"), "--settings", noKey], new StringWriter(), err));
        Assert.Contains("DataFiles:Key is not set", err.ToString());
        // The vector is present in the settings, but the message must not repeat it.
        Assert.DoesNotContain(Vector, err.ToString());
    }

    /// <summary>
    /// Encrypt checks the text before producing anything: first that it is JSON, then that strings
    /// and member names decode to valid text. The last row puts the unpaired surrogate in a member
    /// name, which has its own message.
    /// </summary>
    [Theory]
    [InlineData("time,lane\n1000,1", "is not valid JSON")]
    [InlineData("[[\"1000\",\"\\ud800\",\"1\"]]", "a string is not valid text")]
    [InlineData("{\"\\udc00\": [1]}", "a member name is not valid text")]
    public void Encrypt_refuses_text_the_game_could_not_read_back(string plain, string reason)
    {
        var (code, output, err) = Run("encrypt", Write("notes.txt", plain));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains(reason, err);
    }
}

/// <summary>Tests that change the process environment; they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    /// <summary>
    /// Both collection attributes take this constant, so the tests and the collection definition
    /// cannot end up under different names.
    /// </summary>
    public const string Name = "Process environment";
}
