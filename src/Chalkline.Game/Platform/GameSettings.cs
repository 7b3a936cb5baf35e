namespace Chalkline.Game.Platform;

/// <summary>Where the feedback mail goes and how. Only built from values that passed <see cref="SettingsFile"/>.</summary>
public sealed record MailSettings(string Host, int Port, string User, string Password, string To, byte[]? CertificateSha256, TimeSpan Timeout)
{
    public const int DefaultPort = 587;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    // The password never reaches a log line through a stray interpolation.
    public override string ToString() => $"mail through {Host}:{Port} as {User} to {To}";
}

/// <summary>The maker's pages; a missing link is null.</summary>
public sealed record LinkSettings(string? Store, string? Social, string? Channel, string? Chat)
{
    /// <summary>The end panel's "More games": the maker's other games.</summary>
    public string? MoreGames { get; init; }

    public static readonly LinkSettings None = new(null, null, null, null);
}

/// <summary>What the settings file and the environment gave: mail is null when it is not set up.</summary>
public sealed record GameSettings(MailSettings? Mail, LinkSettings Links)
{
    /// <summary>The file's advertisement switch (on, fail, offline), or null; CHALKLINE_ADS wins.</summary>
    public string? Ads { get; init; }

    /// <summary>The file's analytics switch (on, off), or null; CHALKLINE_ANALYTICS wins.</summary>
    public string? Analytics { get; init; }

    /// <summary>The file's daily allowance of the shop's coins for a video, or null for the default.</summary>
    public int? AdCoinsPerDay { get; init; }

    /// <summary>The file's advertisement unit ids by kind ("pods", "rew", "inss"), one per level index; a kind left out keeps its defaults.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Units { get; init; } = new Dictionary<string, IReadOnlyList<string>>();

    public static readonly GameSettings None = new(null, LinkSettings.None);
}
