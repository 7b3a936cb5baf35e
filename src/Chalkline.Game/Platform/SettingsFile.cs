/*
 * Turns settings.json and the environment into one GameSettings. Load creates a Reader, whose
 * ReadFile must run first: it sorts the JSON into dictionaries of plain strings, and Links and
 * Mail then check those strings and build the results. Unit ids and the daily coin number are
 * checked while the file is read. The Reader's broken flag ties the steps together: a fault in the
 * file outside the services section sets it, and Mail then returns null. Faults in the file's
 * content become log warnings and defaults, not exceptions.
 */
using System.Globalization;
using System.Text.Json;
using Chalkline.Engine.Platform;
using MimeKit;

namespace Chalkline.Game.Platform;

/// <summary>
/// Reads settings.json from the data folder and the CHALKLINE_* variables, which win field by
/// field. A bad value is logged with the file (or variable) and the field, and mail then counts as
/// not set up. A password is taken from the file only when nobody but its owner can read it.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string HostVariable = "CHALKLINE_SMTP_HOST";
    public const string PortVariable = "CHALKLINE_SMTP_PORT";
    public const string UserVariable = "CHALKLINE_SMTP_USER";
    public const string PasswordVariable = "CHALKLINE_SMTP_PASSWORD";
    public const string ToVariable = "CHALKLINE_FEEDBACK_TO";
    public const string CertificateVariable = "CHALKLINE_SMTP_CERT_SHA256";

    /// <summary>
    /// Both the filter for accepted names and the text of the "known" list in warnings. Matching is
    /// case-sensitive, so "Host" is an unknown field. A new field must be added here and also
    /// picked up in Mail or Links, or it is read and never used.
    /// </summary>
    private static readonly string[] MailFields = ["host", "port", "user", "password", "to", "certificateSha256", "timeoutSeconds"];
    private static readonly string[] LinkFields = ["store", "social", "channel", "chat", "moreGames"];
    /// <summary>
    /// Fields of the services section that hold lists; ReadServices sends these names to ReadUnits
    /// before it asks for a string.
    /// </summary>
    private static readonly string[] UnitFields = ["pods", "rew", "inss"];

    /// <summary>The largest settings file read at all; a real one is well under a kilobyte.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The longest unit id taken; it is written to the log each time its advertisement shows.</summary>
    public const int UnitMaxLength = 100;

    /// <summary>
    /// Reads the settings of the data folder; a run without one (a store in memory) reads nothing,
    /// not even the environment, so it never sends mail.
    /// </summary>
    public static GameSettings Load(string? dataDirectory, Func<string, string?> environment, ILog log) =>
        Load(dataDirectory, environment, log, OwnerOnly);

    /// <summary>
    /// The privacy check comes in as a function: null means the file is private enough, other text
    /// is the reason that goes into the log. It is called only when the password in use comes from
    /// the file.
    /// </summary>
    internal static GameSettings Load(string? dataDirectory, Func<string, string?> environment, ILog log, Func<string, string?> whyNotPrivate)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);
        if (dataDirectory is null)
        {
            return GameSettings.None;
        }

        var path = Path.Combine(dataDirectory, FileName);
        var reader = new Reader(path, log);
        reader.ReadFile();

        var links = reader.Links();
        var mail = reader.Mail(environment, whyNotPrivate);
        return new GameSettings(mail, links)
        {
            Ads = reader.Service("ads"),
            Analytics = reader.Service("analytics"),
            Units = reader.Units,
            AdCoinsPerDay = reader.AdCoinsPerDay,
        };
    }

    /// <summary>Null when only the owner may read the file, else why not (as ssh treats its keys).</summary>
    internal static string? OwnerOnly(string path)
    {
        // Unix modes do not exist on Windows and GetUnixFileMode throws there, so the answer is
        // null without a look at the file.
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var mode = File.GetUnixFileMode(path);
        // The six group and other bits, octal 0077. A mode of 0600 or 0700 leaves nothing after
        // the mask and passes; 0640 leaves 0040 and is refused.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // Base 8 gives "640" for that mode, padded to "0640" so the message reads like the mode
        // the player is told to set.
        return (mode & others) == 0
            ? null
            : $"its mode is {Convert.ToString((int)mode, 8).PadLeft(4, '0')}; make it 0600 or give the password in {PasswordVariable}";
    }

    /// <summary>A SHA-256 fingerprint: 64 hex digits, colons between pairs allowed.</summary>
    public static byte[]? ParseFingerprint(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Colons go first, wherever they stand, then outer white space. The usual form of 32 pairs
        // with 31 colons is 95 characters long and comes down to 64, which makes 32 bytes. Spaces
        // inside stay and make the text fail.
        var hex = text.Replace(":", "", StringComparison.Ordinal).Trim();
        if (hex.Length != 64)
        {
            return null;
        }

        // The length is right but a character may still not be a hex digit; FromHexString throws
        // then, and null lets the caller name the source in its warning.
        try
        {
            return Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Accepts a bare address only, with no display name and no list, by cheap character tests
    /// first and the mail library's parser last.
    /// </summary>
    internal static bool IsMailbox(string text)
    {
        var at = text.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != text.LastIndexOf('@') || at == text.Length - 1)
        {
            return false;
        }

        // These characters would bring in names, comments, quoting or a second address, and
        // control characters include line breaks.
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or ',' or ';' or '"' or '(' or ')' or '[' or ']' or '\\')
            {
                return false;
            }
        }

        // The parsed address must equal the input exactly, so a text the parser would read
        // differently is refused, not silently changed.
        return MailboxAddress.TryParse(text, out var parsed) && string.Equals(parsed.Address, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The colon is refused, so "mail.example.org:587" fails and the port has to go in its own
    /// field. IPv6 addresses fail for the same reason.
    /// </summary>
    private static bool IsHost(string text) =>
        text.Length > 0 && text.AsSpan().IndexOfAny(" \t\r\n/@:") < 0 && Uri.CheckHostName(text) != UriHostNameType.Unknown;

    /// <summary>
    /// Holds what one load found. Mail values stay strings until Mail checks them, so a value from
    /// the file and one from a variable pass the same tests.
    /// </summary>
    private sealed class Reader(string path, ILog log)
    {
        private readonly Dictionary<string, string> mail = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> links = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> services = new(StringComparer.Ordinal);
        private readonly Dictionary<string, IReadOnlyList<string>> units = new(StringComparer.Ordinal);
        /// <summary>
        /// Set once and never cleared. A missing file leaves it false. While it is true Mail
        /// returns null even if the variables alone would give complete settings.
        /// </summary>
        private bool broken;

        /// <summary>
        /// Marks the settings and logs, but does not stop anything; callers return or continue
        /// themselves, so later faults are reported in the same run.
        /// </summary>
        private void Bad(string field, string why)
        {
            broken = true;
            log.Write(LogLevel.Warning, $"{path}: {field}: {why}; feedback mail is not set up");
        }

        public void ReadFile()
        {
            string text;
            try
            {
                // Only a regular file of bounded size: a FIFO would hang start-up, a device never ends.
                text = RegularFiles.ReadAllText(path, MaxFileBytes);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // No settings: the defaults.
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The refusal comes before the general arms so that its own reason reaches the
                // log.
                var why = e switch
                {
                    RefusedFileException refused => refused.Reason,
                    UnauthorizedAccessException => "could not be read (access denied)",
                    _ => $"could not be read ({e.Message})",
                };
                // Sets the flag without Bad, because the warning here has to cover the links as
                // well as the mail.
                broken = true;
                log.Write(LogLevel.Warning, $"{path}: {why}; the game starts with the default settings (no feedback mail, no links)");
                return;
            }

            JsonDocument document;
            try
            {
                // Comments and trailing commas are accepted, so a file with either still loads.
                document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                Bad("(file)", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
                return;
            }

            // The values kept are strings of their own, so they stay usable after the document is
            // disposed.
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Bad("(file)", "must be an object with the sections mail and links");
                    return;
                }

                // A section that appears twice is read twice into the same dictionary, and for a
                // repeated field the later good value wins.
                foreach (var section in document.RootElement.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "mail":
                            ReadSection(section, MailFields, mail);
                            break;
                        case "links":
                            ReadSection(section, LinkFields, links);
                            break;
                        case "services":
                            ReadServices(section);
                            break;
                        // Names are case-sensitive here too: "Mail" lands in this branch and turns
                        // mail off.
                        default:
                            Bad(section.Name, "unknown section (known: mail, links, services)");
                            break;
                    }
                }
            }
        }

        /// <summary>
        /// Copies the known fields of one section as text. A bad field is skipped and the rest are
        /// still read, but any fault, even in links, goes through Bad and so costs the mail
        /// settings.
        /// </summary>
        private void ReadSection(JsonProperty section, string[] known, Dictionary<string, string> into)
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Bad(section.Name, "must be an object");
                return;
            }

            foreach (var field in section.Value.EnumerateObject())
            {
                var name = section.Name + "." + field.Name;
                if (Array.IndexOf(known, field.Name) < 0)
                {
                    Bad(name, $"unknown field (known: {string.Join(", ", known)})");
                    continue;
                }

                // A number keeps its spelling in the file: 587 becomes "587". Written as 1e1 it
                // stays "1e1", which the timeout check accepts and the port check refuses. True,
                // false, null, lists and objects give null and are reported.
                var value = field.Value.ValueKind switch
                {
                    JsonValueKind.String => field.Value.GetString(),
                    JsonValueKind.Number => field.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                {
                    Bad(name, "must be a string or a number");
                    continue;
                }

                into[field.Name] = value;
            }
        }

        /// <summary>The advertisement and analytics switches: a bad one is only warned about, mail stays as it is.</summary>
        private void ReadServices(JsonProperty section)
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                log.Write(LogLevel.Warning, $"{path}: services: must be an object; ignored");
                return;
            }

            foreach (var field in section.Value.EnumerateObject())
            {
                // Must come before the string test below, which would refuse these lists as "not a
                // string".
                if (Array.IndexOf(UnitFields, field.Name) >= 0)
                {
                    ReadUnits(field);
                    continue;
                }

                if (field.Name == "adCoinsPerDay")
                {
                    // TryGetInt32 throws on anything but a number, so the kind is tested first.
                    // 2.5 or a number outside the range leaves AdCoinsPerDay unset.
                    if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var perDay)
                        && perDay is >= 0 and <= Content.AdCoinsAllowance.MostPerDay)
                    {
                        AdCoinsPerDay = perDay;
                    }
                    else
                    {
                        log.Write(LogLevel.Warning,
                            $"{path}: services.adCoinsPerDay: must be a whole number from 0 to {Content.AdCoinsAllowance.MostPerDay}; the default {Content.AdCoinsAllowance.DefaultPerDay} is kept");
                    }

                    continue;
                }

                // Only the name and the kind are checked; the text is stored as given, whatever it
                // says.
                if (field.Name is not ("ads" or "analytics") || field.Value.ValueKind != JsonValueKind.String)
                {
                    log.Write(LogLevel.Warning, $"{path}: services.{field.Name}: unknown field or not a string (known: ads, analytics, pods, rew, inss, adCoinsPerDay); ignored");
                    continue;
                }

                services[field.Name] = field.Value.GetString()!;
            }
        }

        /// <summary>
        /// One kind's unit ids: a list of one id per level index, each of letters, digits and
        /// "-_./:" only. Anything else is warned about and that kind keeps its defaults.
        /// </summary>
        private void ReadUnits(JsonProperty field)
        {
            // Only logs; each caller has to return after it so that nothing is stored.
            void Ignore(string why) =>
                log.Write(LogLevel.Warning, $"{path}: services.{field.Name}: {why}; the default unit ids are kept");

            if (field.Value.ValueKind != JsonValueKind.Array)
            {
                Ignore($"must be a list of {AdUnits.Count} unit ids");
                return;
            }

            var ids = new List<string>(AdUnits.Count);
            foreach (var item in field.Value.EnumerateArray())
            {
                var id = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
                if (id is null || !IsUnitId(id))
                {
                    // Only good ids have been added so far, so the count is the zero-based index
                    // of the bad one: a fault in the third entry is logged as entry 2.
                    Ignore($"entry {ids.Count} is not a unit id (1 to {UnitMaxLength} letters, digits or -_./:)");
                    return;
                }

                ids.Add(id);
            }

            // Tested after the loop so that the message can give the real length, whether the list
            // is too short or too long.
            if (ids.Count != AdUnits.Count)
            {
                Ignore($"holds {ids.Count} unit ids, not one per level index ({AdUnits.Count})");
                return;
            }

            // Stored only when the whole list is good, so a kind is either complete or absent from
            // Units.
            units[field.Name] = ids;
        }

        /// <summary>
        /// Letters and digits are ASCII only, so "é" is refused, as are spaces and line breaks,
        /// which keeps each id on one log line.
        /// </summary>
        private static bool IsUnitId(string id)
        {
            if (id.Length is 0 or > UnitMaxLength)
            {
                return false;
            }

            foreach (var c in id)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.' or '/' or ':'))
                {
                    return false;
                }
            }

            return true;
        }

        public IReadOnlyDictionary<string, IReadOnlyList<string>> Units => units;

        public string? Service(string field) => services.GetValueOrDefault(field);

        /// <summary>
        /// Null when the file gave no good value, which differs from 0, a valid setting.
        /// </summary>
        public int? AdCoinsPerDay { get; private set; }

        public LinkSettings Links()
        {
            // A missing or empty link gives null without a word; a refused one gives null with a
            // warning. Neither sets broken, so mail is not affected.
            string? Link(string field)
            {
                if (!links.TryGetValue(field, out var url) || url.Length == 0)
                {
                    return null;
                }

                if (!LinkRules.IsAllowed(url) || url.AsSpan().IndexOfAny('\r', '\n') >= 0)
                {
                    log.Write(LogLevel.Warning, $"{path}: links.{field}: refused, only http and https links open");
                    return null;
                }

                return url;
            }

            return new LinkSettings(Link("store"), Link("social"), Link("channel"), Link("chat")) { MoreGames = Link("moreGames") };
        }

        /// <summary>
        /// Picks each value, gives up quietly when mail was not asked for, then checks all fields
        /// and logs each fault before deciding. Returns null unless every check passed. Warnings
        /// name the source of a value, not the value, so the password stays out of the log.
        /// </summary>
        public MailSettings? Mail(Func<string, string?> environment, Func<string, string?> whyNotPrivate)
        {
            // Each value with where it came from, for the log.
            (string Value, string Source)? Pick(string field, string? variable)
            {
                // An empty variable counts as not set and the file's value is used. The variable's
                // bare name becomes the source, which the password check below compares.
                var fromEnvironment = variable is null ? null : environment(variable);
                if (!string.IsNullOrEmpty(fromEnvironment))
                {
                    return (fromEnvironment, variable!);
                }

                return mail.TryGetValue(field, out var fromFile) ? (fromFile, $"{path}: mail.{field}") : null;
            }

            var host = Pick("host", HostVariable);
            var port = Pick("port", PortVariable);
            var user = Pick("user", UserVariable);
            var password = Pick("password", PasswordVariable);
            var to = Pick("to", ToVariable);
            var certificate = Pick("certificateSha256", CertificateVariable);
            var timeout = Pick("timeoutSeconds", null);

            // A port, fingerprint or timeout alone does not ask for mail: with only
            // CHALKLINE_SMTP_PORT set this logs that mail is not set up and reports no missing
            // fields.
            if (host is null && user is null && to is null && password is null)
            {
                // A broken file has already been warned about, so the quiet line would only repeat
                // it.
                if (!broken)
                {
                    log.Write(LogLevel.Info, "feedback mail is not set up");
                }

                return null;
            }

            // Starts false after a broken file, and Refuse can only clear it, so no later good
            // value can bring mail back.
            var ok = !broken;
            void Refuse(string source, string why)
            {
                ok = false;
                log.Write(LogLevel.Warning, $"{source}: {why}; feedback mail is not set up");
            }

            // For the password this is the only test of its characters. It runs over all values
            // before the early return, so each one with a line break is named.
            foreach (var value in new[] { host, port, user, password, to, certificate, timeout })
            {
                if (value is { } v && v.Value.AsSpan().IndexOfAny('\r', '\n') >= 0)
                {
                    Refuse(v.Source, "holds a line break");
                }
            }

            if (!ok)
            {
                return null;
            }

            if (host is null || !IsHost(host.Value.Value))
            {
                Refuse(host?.Source ?? $"{path}: mail.host (or {HostVariable})", host is null ? "missing" : "not a host name");
            }

            var portNumber = MailSettings.DefaultPort;
            // NumberStyles.None allows digits only: "+25" and " 25" fail. A failed parse sets
            // portNumber to 0, which is never used because Refuse has cleared ok. Without a port
            // the default stays.
            if (port is { } p && (!int.TryParse(p.Value, NumberStyles.None, CultureInfo.InvariantCulture, out portNumber) || portNumber is < 1 or > 65535))
            {
                Refuse(p.Source, "not a port (1 to 65535)");
            }

            if (user is null || !IsMailbox(user.Value.Value))
            {
                Refuse(user?.Source ?? $"{path}: mail.user (or {UserVariable})", user is null ? "missing" : "not a mailbox");
            }

            if (to is null || !IsMailbox(to.Value.Value))
            {
                Refuse(to?.Source ?? $"{path}: mail.to (or {ToVariable})", to is null ? "missing" : "not a mailbox");
            }

            byte[]? pinned = null;
            // Stays null when no fingerprint is given, which is allowed; one that is given but
            // cannot be parsed is refused and not treated as absent.
            if (certificate is { } c && (pinned = ParseFingerprint(c.Value)) is null)
            {
                Refuse(c.Source, "not a SHA-256 fingerprint (64 hex digits, colons allowed)");
            }

            var seconds = MailSettings.DefaultTimeout.TotalSeconds;
            // The range is written as a negated "is" because "NaN" parses as a number and fails
            // every comparison; testing for below 1 or above 600 would let it through to
            // TimeSpan.FromSeconds, which throws on it. "2.5" is accepted, "1e3" is 1000 and
            // refused.
            if (timeout is { } t && (!double.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds is >= 1 and <= 600)))
            {
                Refuse(t.Source, "not a number of seconds (1 to 600)");
            }

            if (password is null || password.Value.Value.Length == 0)
            {
                Refuse($"{path}: mail.password (or {PasswordVariable})", "missing");
            }
            else if (password.Value.Source != PasswordVariable && whyNotPrivate(path) is { } why)
            {
                // Reached only when the source is not the variable. A password from the
                // environment is therefore accepted whatever the mode of the file, and one from
                // the file only when whyNotPrivate returns null.
                Refuse($"{path}: mail.password", $"ignored because others may read the file: {why}");
            }

            if (!ok)
            {
                return null;
            }

            // A missing host, user, recipient or password has cleared ok above, so none of these
            // can be null here.
            return new MailSettings(host!.Value.Value, portNumber, user!.Value.Value, password!.Value.Value, to!.Value.Value, pinned, TimeSpan.FromSeconds(seconds));
        }
    }
}
