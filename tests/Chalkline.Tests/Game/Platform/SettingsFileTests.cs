/*
 * Writes a settings file into a temporary folder, calls SettingsFile.Load with a lookup function
 * in place of real environment variables, and checks the mail, link, advertisement and coin
 * settings that come back together with the lines logged. The rule under test is that a bad value
 * costs its own section or field, leaves the rest standing, and is named in the log. Load takes
 * the folder, the variable lookup, the log and an optional privacy check; most tests replace that
 * check so that the result does not hang on real file modes. The longer theories build their file
 * text by editing one good text, so the spelling of that text matters to them.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Platform;

public class SettingsFileTests
{
    /// <summary>
    /// The base text that the failing cases edit with string.Replace. A Replace that finds nothing
    /// changes nothing, so a different spacing or field order here would quietly turn a failing
    /// case into the valid file; "missing password", for one, cuts the field together with its
    /// comma and the space after it. The ftp link and the empty chat link are there for the links
    /// test, and the closing brace must stay the last character for the tests that splice in a
    /// services section.
    /// </summary>
    private const string Good = """
        {
          "mail": { "host": "smtp.example.org", "user": "game@example.org", "password": "file-secret", "to": "maker@example.org" },
          "links": { "store": "https://example.org/store", "social": "https://example.org/me", "channel": "ftp://example.org/x", "chat": "" }
        }
        """;

    // name, file text (null: no file), variables, private file, expected host (null: not set up), expected port, a log fragment
    public static TheoryData<string, string?, string, bool, string?, int, string> Cases => new()
    {
        { "valid file", Good, "", true, "smtp.example.org", 587, "" },
        { "variables win field by field", Good, "CHALKLINE_SMTP_HOST=mx.example.org;CHALKLINE_SMTP_PORT=2525", true, "mx.example.org", 2525, "" },
        { "variables alone", null,
            "CHALKLINE_SMTP_HOST=mx.example.org;CHALKLINE_SMTP_USER=a@example.org;CHALKLINE_SMTP_PASSWORD=env-secret;CHALKLINE_FEEDBACK_TO=b@example.org",
            true, "mx.example.org", 587, "" },
        { "nothing anywhere", null, "", true, null, 0, "feedback mail is not set up" },
        { "missing password", Good.Replace("\"password\": \"file-secret\", ", "", StringComparison.Ordinal), "", true, null, 0, "mail.password" },
        { "readable by others", Good, "", false, null, 0, "others may read" },
        { "readable by others, password from the variable", Good, "CHALKLINE_SMTP_PASSWORD=env-secret", false, "smtp.example.org", 587, "" },
        { "broken JSON", "{ \"mail\": { \"host\": ", "", true, null, 0, "not valid JSON at line" },
        { "unknown field", Good.Replace("\"host\"", "\"hots\"", StringComparison.Ordinal), "", true, null, 0, "mail.hots: unknown field" },
        { "unknown section", "{ \"mial\": {} }", "", true, null, 0, "mial: unknown section" },
        { "bad port in the file", Good.Replace("\"host\"", "\"port\": 70000, \"host\"", StringComparison.Ordinal), "", true, null, 0, "mail.port: not a port" },
        { "bad port in a variable", Good, "CHALKLINE_SMTP_PORT=smtp", true, null, 0, "CHALKLINE_SMTP_PORT: not a port" },
        { "not a mailbox", Good.Replace("maker@example.org", "maker at example", StringComparison.Ordinal), "", true, null, 0, "mail.to: not a mailbox" },
        { "two mailboxes", Good.Replace("maker@example.org", "a@example.org, b@example.org", StringComparison.Ordinal), "", true, null, 0, "mail.to: not a mailbox" },
        { "line break in a value", Good.Replace("smtp.example.org", "smtp.example.org\\r\\nX", StringComparison.Ordinal), "", true, null, 0, "mail.host: holds a line break" },
        { "line break in a variable", Good, "CHALKLINE_FEEDBACK_TO=a@example.org\nBcc: c@example.org", true, null, 0, "CHALKLINE_FEEDBACK_TO: holds a line break" },
        { "fingerprint with colons", Good.Replace("\"host\"", "\"certificateSha256\": \"" + string.Join(':', Enumerable.Repeat("AB", 32)) + "\", \"host\"", StringComparison.Ordinal),
            "", true, "smtp.example.org", 587, "" },
        { "bad fingerprint", Good, "CHALKLINE_SMTP_CERT_SHA256=abcd", true, null, 0, "CHALKLINE_SMTP_CERT_SHA256: not a SHA-256 fingerprint" },
        { "bad timeout", Good.Replace("\"host\"", "\"timeoutSeconds\": 0, \"host\"", StringComparison.Ordinal), "", true, null, 0, "mail.timeoutSeconds" },
    };

    /// <summary>
    /// Takes each row through one path: write the file, build the variables, load, then compare
    /// host, port, password and log. A null host stands for mail that is not set up, and in that
    /// case the port and password checks are skipped, which is why those rows carry port 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_file_and_the_variables_set_up_mail_or_say_why_not(string name, string? file, string variables, bool privateFile, string? host, int port,
        string logged)
    {
        using var folder = new TempFolder();
        // A null text leaves the folder empty, which differs from an empty or broken file: the
        // variables alone may then still set up mail.
        if (file is not null)
        {
            File.WriteAllText(folder.File(SettingsFile.FileName), file);
        }

        // Pairs are parted by semicolons and cut at the first equals sign, so a value may hold "="
        // or a line break but not ";".
        // "CHALKLINE_SMTP_HOST=mx.example.org;CHALKLINE_SMTP_PORT=2525" becomes two entries, and
        // an empty text becomes an empty dictionary because empty pieces are removed before the
        // second split.
        var environment = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1], StringComparer.Ordinal);
        var log = new MemoryLog();

        // GetValueOrDefault answers null for a variable that is not in the row, as for one that is
        // not set. The last argument stands in for the check of the file mode: null means private,
        // and a text is the reason why it is not.
        var settings = SettingsFile.Load(folder.Path, environment.GetValueOrDefault, log, _ => privateFile ? null : "its mode is 0644");

        // Assert.True with a message is used instead of Assert.Equal so that a failure tells the
        // name of the row. A missing Mail object gives a null host and so matches a null
        // expectation.
        Assert.True(host == settings.Mail?.Host, $"{name}: host {settings.Mail?.Host ?? "(not set up)"}, expected {host ?? "(not set up)"}");
        if (host is not null)
        {
            Assert.Equal(port, settings.Mail!.Port);
            // The variable wins over the file, so the expected password is worked out in that
            // order: "variables alone" expects env-secret, and "valid file" falls back to
            // file-secret.
            var password = environment.GetValueOrDefault(SettingsFile.PasswordVariable) ?? "file-secret";
            Assert.Equal(password, settings.Mail.Password);
            // Mail settings turned into text, for instance by a log line, must not give the
            // password away.
            Assert.DoesNotContain(password, settings.Mail.ToString(), StringComparison.Ordinal);
        }

        var lines = string.Join("\n", log.Entries.Select(e => e.Message));
        // Each text contains the empty string, so rows with an empty fragment ask nothing of the
        // log here.
        Assert.Contains(logged, lines, StringComparison.Ordinal);
        // A complaint about the file has to name the file, so that the player knows where to look.
        // Complaints that start with a variable's name are left out, and so are rows without a
        // file.
        if (logged.Length > 0 && file is not null && !logged.StartsWith("CHALKLINE", StringComparison.Ordinal))
        {
            Assert.Contains(SettingsFile.FileName, lines, StringComparison.Ordinal);
        }

        // Both passwords are looked for in all rows, the refused ones included, because an error
        // message that quotes its input is the likeliest way for a secret to reach the log.
        Assert.DoesNotContain("file-secret", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("env-secret", lines, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is the raw JSON of the services section. In the second row the unknown "colour" is
    /// logged while "offline" is still taken, so one bad field does not throw away its neighbours;
    /// in the last row the whole section has the wrong type and both switches stay null.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": "fail", "analytics": "off" }""", "fail", "off", "")]
    [InlineData("""{ "ads": "offline", "colour": "red" }""", "offline", null, "services.colour: unknown field")]
    [InlineData("""{ "ads": 3 }""", null, null, "services.ads: unknown field or not a string")]
    [InlineData("""[]""", null, null, "services: must be an object")]
    public void The_services_section_holds_the_switches_and_a_bad_field_leaves_mail_alone(string services, string? ads, string? analytics, string logged)
    {
        using var folder = new TempFolder();
        // The closing brace is cut off with [..^1] and written again after the new section.
        // TrimEnd makes sure that the last character is that brace and not white space.
        var good = Good.TrimEnd();
        File.WriteAllText(folder.File(SettingsFile.FileName), good[..^1] + ", \"services\": " + services + " }");
        var log = new MemoryLog();

        var settings = SettingsFile.Load(folder.Path, _ => null, log, _ => null);

        Assert.Equal((ads, analytics), (settings.Ads, settings.Analytics));
        // The file still holds good mail settings, so mail must be set up whatever the services
        // section looks like.
        Assert.NotNull(settings.Mail);
        Assert.Contains(logged, string.Join("\n", log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a JSON list whose numbers match the positions: Ids("r", 3) gives ["r0", "r1", "r2"].
    /// The bad-entry rows rely on this, as changing r7 must be reported as entry 7. With 51 ids the
    /// numbers end at 50, so "r7" occurs once, whereas "r3" is replaced with its quotes because r30
    /// to r39 exist too.
    /// </summary>
    private static string Ids(string prefix, int count) =>
        "[" + string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"{prefix}{i}\"")) + "]";

    // name, the services section, the first and last "rew" id expected, the first "pods" id expected, a log fragment
    public static TheoryData<string, string, string, string, string, string> UnitCases => new()
    {
        { "defaults", "{}", "rew-0", "rew-50", "pods-0", "" },
        { "one kind named", $"{{ \"rew\": {Ids("ca-app/r.", 51)} }}", "ca-app/r.0", "ca-app/r.50", "pods-0", "" },
        { "every kind named", $"{{ \"rew\": {Ids("r:", 51)}, \"pods\": {Ids("p_", 51)}, \"inss\": {Ids("i", 51)} }}", "r:0", "r:50", "p_0", "" },
        { "too few", $"{{ \"rew\": {Ids("r", 50)} }}", "rew-0", "rew-50", "pods-0", "services.rew: holds 50 unit ids" },
        { "too many", $"{{ \"pods\": {Ids("p", 52)} }}", "rew-0", "rew-50", "pods-0", "services.pods: holds 52 unit ids" },
        { "not a list", "{ \"rew\": \"rew\" }", "rew-0", "rew-50", "pods-0", "services.rew: must be a list of 51" },
        { "a space in an id", $"{{ \"rew\": {Ids("r", 51).Replace("r7", "r 7", StringComparison.Ordinal)} }}", "rew-0", "rew-50", "pods-0", "services.rew: entry 7 is not a unit id" },
        { "a number in the list", $"{{ \"rew\": {Ids("r", 51).Replace("\"r3\"", "3", StringComparison.Ordinal)} }}", "rew-0", "rew-50", "pods-0", "entry 3 is not a unit id" },
        { "an empty id", $"{{ \"rew\": {Ids("r", 51).Replace("\"r0\"", "\"\"", StringComparison.Ordinal)} }}", "rew-0", "rew-50", "pods-0", "entry 0 is not a unit id" },
        { "an id too long", $"{{ \"rew\": {Ids("r", 51).Replace("\"r9\"", "\"" + new string('x', 101) + "\"", StringComparison.Ordinal)} }}", "rew-0", "rew-50", "pods-0", "entry 9 is not a unit id" },
    };

    /// <summary>
    /// A list is taken whole or not at all: one bad entry or a wrong length brings back all the
    /// default ids of that kind, and a kind that is not named keeps its defaults while another is
    /// replaced.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnitCases))]
    public void The_services_section_may_name_the_unit_ids_and_a_bad_list_keeps_the_defaults(string name, string services, string firstRew, string lastRew, string firstPods, string logged)
    {
        using var folder = new TempFolder();
        var good = Good.TrimEnd();
        File.WriteAllText(folder.File(SettingsFile.FileName), good[..^1] + ", \"services\": " + services + " }");
        var log = new MemoryLog();

        var settings = SettingsFile.Load(folder.Path, _ => null, log, _ => null);
        // Load passes on what the file named, and AdUnits.From turns that into complete lists, so
        // the defaults are checked on its result and not on the settings.
        var units = AdUnits.From(settings.Units);

        // The first and last ids are compared because a list mixed from file and defaults would
        // show at one of its ends.
        Assert.Equal((firstRew, lastRew, firstPods), (units.Rew[0], units.Rew[^1], units.Pods[0]));
        Assert.Equal(AdUnits.Count, units.Inss.Count);
        Assert.NotNull(settings.Mail);
        var lines = string.Join("\n", log.Entries.Select(e => e.Message));
        // An empty fragment here means that no line may mention "services.", which is stricter
        // than looking for an empty text, since that would pass on any log.
        Assert.True(logged.Length == 0 ? !lines.Contains("services.", StringComparison.Ordinal) : lines.Contains(logged, StringComparison.Ordinal), $"{name}: {lines}");
    }

    /// <summary>
    /// Zero is a real setting and must not be mistaken for "not set", which is null. Above the
    /// range, a fraction and a number in quotes are all refused, so the value has to be a whole
    /// JSON number.
    /// </summary>
    [Theory]
    [InlineData("2", 2, "")]
    [InlineData("0", 0, "")]
    [InlineData("500", null, "services.adCoinsPerDay: must be a whole number from 0 to 100")]
    [InlineData("2.5", null, "services.adCoinsPerDay")]
    [InlineData("\"5\"", null, "services.adCoinsPerDay")]
    public void The_daily_coins_for_a_video_may_be_set_and_a_bad_value_keeps_the_default(string value, int? expected, string logged)
    {
        using var folder = new TempFolder();
        // This file has no mail section, so lines about mail may be logged as well; the last check
        // therefore looks for adCoinsPerDay and does not ask for an empty log.
        File.WriteAllText(folder.File(SettingsFile.FileName), "{ \"services\": { \"adCoinsPerDay\": " + value + " } }");
        var log = new MemoryLog();

        var settings = SettingsFile.Load(folder.Path, _ => null, log, _ => null);
        var services = new Chalkline.Game.Services.GameServices(Chalkline.Tests.Game.GameWorld.ShippedLevels, Chalkline.Tests.Game.GameWorld.ShippedTexts).With(settings);

        Assert.Equal(expected, settings.AdCoinsPerDay);
        // The refused value is null in the settings and becomes the default in the services: 500
        // gives null on the line above and DefaultPerDay here, while 0 stays 0 in both.
        Assert.Equal(expected ?? Chalkline.Game.Content.AdCoinsAllowance.DefaultPerDay, services.AdCoinsPerDay);
        var lines = string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.True(logged.Length == 0 ? !lines.Contains("adCoinsPerDay", StringComparison.Ordinal) : lines.Contains(logged, StringComparison.Ordinal), lines);
    }

    [Fact]
    public void Links_are_http_only_and_a_refusal_is_logged()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsFile.FileName), Good);
        var log = new MemoryLog();

        var links = SettingsFile.Load(folder.Path, _ => null, log, _ => null).Links;

        // The two nulls have different causes: the channel link is an ftp address and is refused
        // with a log line, while the chat link is an empty text.
        Assert.Equal(new LinkSettings("https://example.org/store", "https://example.org/me", null, null), links);
        Assert.Contains(log.Entries, e => e.Message.Contains("links.channel: refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_without_a_data_folder_reads_neither_file_nor_variables()
    {
        var asked = new List<string>();

        // The lookup notes the name of each variable asked for and answers with a text. An empty
        // list afterwards proves that no variable was read, which a null Mail alone would not
        // show.
        var settings = SettingsFile.Load(null, v => { asked.Add(v); return "x@example.org"; }, new MemoryLog());

        Assert.Null(settings.Mail);
        Assert.Empty(asked);
    }

    /// <summary>
    /// Here the real mode check runs, both directly through OwnerOnly and inside Load, which is
    /// called without a replacement for it.
    /// </summary>
    [Fact]
    public void On_unix_only_an_owner_only_file_counts_as_private()
    {
        // File.SetUnixFileMode throws on Windows, so the test ends there before it touches a file.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        File.WriteAllText(path, Good);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Null(SettingsFile.OwnerOnly(path));
        Assert.NotNull(SettingsFile.Load(folder.Path, _ => null, new MemoryLog()).Mail);

        // Read and write for the owner make 6, and read alone makes 4 for the group and 4 for
        // others, hence the 0644 looked for in the reason.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Contains("0644", SettingsFile.OwnerOnly(path), StringComparison.Ordinal);
        // The password stands in the file and no variable supplies one, so a file that others may
        // read leaves mail not set up.
        Assert.Null(SettingsFile.Load(folder.Path, _ => null, new MemoryLog()).Mail);
    }
}
