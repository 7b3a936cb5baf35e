using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>Where the feedback form is: the send button's face follows it.</summary>
public enum SendState
{
    /// <summary>Ready; the button is green while the message has text.</summary>
    Ready,
    Sending,
    NotSetUp,
}

/// <summary>
/// The settings panel's buttons: the maker's links, the two sound toggles and the feedback form.
/// The mail goes off the main thread with copies of the fields; the frame step picks up the
/// outcome, so nothing is shown before the frame after it arrived.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    // Set in the scene, through Bind.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public InputField? inpbody;
    public InputField? from;
    public Text? body;
    public Image? bodys;
#pragma warning restore IDE1006

    /// <summary>The send button, its caption and the status line under it.</summary>
    public Button? SendButton;
    public Text? SendCaption;
    public Text? SendStatus;

    /// <summary>Flips the toggles' indicators at the moment of a press.</summary>
    public AudioManager? AudioToggles;

    /// <summary>The form: subject and message fields, the send button's face, the button, its caption and the status line.</summary>
    public void Bind(InputField subject, InputField message, Image sendFace, Button sendButton, Text sendCaption, Text sendStatus)
    {
        ArgumentNullException.ThrowIfNull(message);
        from = subject;
        inpbody = message;
        body = message.TextComponent;
        bodys = sendFace;
        SendButton = sendButton;
        SendCaption = sendCaption;
        SendStatus = sendStatus;
    }

    public IFeedbackSender? Sender { get; set; }
    public LinkSettings Links { get; set; } = LinkSettings.None;

    private Task<SendOutcome>? pending;
    private ILog? sendLog;

    public SendState State { get; private set; }

    /// <summary>A send has ended but its frame has not come yet.</summary>
    public bool OutcomeWaiting => pending is { IsCompleted: true };

    /// <summary>The text key of what the status line says, or null when it is empty.</summary>
    public string? StatusKey { get; private set; }

    protected override void Start()
    {
        if (Sender is null)
        {
            State = SendState.NotSetUp;
            StatusKey = MailTexts.NotSetUp;
        }

        Refresh();
    }

    protected override void Update()
    {
        if (pending is not { IsCompleted: true } done)
        {
            return;
        }

        pending = null;
        var outcome = Outcome(done);
        State = SendState.Ready;
        if (outcome.Result == SendResult.Sent)
        {
            Debug.Log("success");
            StatusKey = MailTexts.Sent;
            Refresh();
            // Sent: grey even though the fields still hold the text.
            if (bodys is not null)
            {
                bodys.Color = Palette.MailSendIdle;
            }
        }
        else
        {
            Debug.LogWarning(outcome.LogLine);
            StatusKey = MailTexts.For(outcome.Result);
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        // The screen is gone; the send still ends, and its outcome only reaches the log.
        if (pending is { } still && sendLog is { } log)
        {
            pending = null;
            still.ContinueWith(
                t => log.Write(LogLevel.Info, "after the settings closed: " + Outcome(t).LogLine),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
    }

    private static SendOutcome Outcome(Task<SendOutcome> task) =>
        task.IsCompletedSuccessfully ? task.Result : new SendOutcome(SendResult.Failed, $"feedback mail failed: {task.Exception?.InnerException?.GetType().Name ?? "cancelled"}");

    public void OpenUrlRate() => Open("store", Links.Store);

    public void OpenUrlAbout() => Open("social", Links.Social);

    public void OpenUrlFb() => Open("social", Links.Social);

    public void OpenUrlTg() => Open("channel", Links.Channel);

    public void OpenUrlWb() => Open("chat", Links.Chat);

    private static void Open(string which, string? url)
    {
        if (url is null)
        {
            Debug.Log($"link {which}: not set");
            return;
        }

        var links = World.RequireCurrent().Services.Links;
        if (LinkRules.IsAllowed(url) && links.Open(url))
        {
            Debug.Log($"link {which}: opened");
        }
        else
        {
            Debug.LogWarning($"link {which}: refused");
        }
    }

    public void AudioOFF() => PrefKeys.Audio.Set(1);

    public void AudioON() => PrefKeys.Audio.Set(0);

    public void Audio2OFF() => PrefKeys.Audio2.Set(1);

    public void Audio2ON() => PrefKeys.Audio2.Set(0);

    /// <summary>The sound-effects toggle: off when on, on when off.</summary>
    public void ToggleSound()
    {
        if (AudioManager.SoundOn)
        {
            AudioOFF();
        }
        else
        {
            AudioON();
        }

        AudioToggles?.ShowIndicators();
    }

    /// <summary>The music toggle: off when on, on when off.</summary>
    public void ToggleMusic()
    {
        if (AudioManager.MusicOn)
        {
            Audio2OFF();
        }
        else
        {
            Audio2ON();
        }

        AudioToggles?.ShowIndicators();
    }

    /// <summary>Bound to changes of the message: green while there is something to send.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public void date()
#pragma warning restore IDE1006
    {
        if (bodys is null || State != SendState.Ready)
        {
            return;
        }

        bodys.Color = body is not null && body.Value.Length > 0 ? Palette.MailSendReady : Palette.MailSendIdle;
    }

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public void sendEmail()
#pragma warning restore IDE1006
    {
        if (State != SendState.Ready || Sender is not { } sender)
        {
            return;
        }

        var mail = new FeedbackMail(from?.Text ?? "", inpbody?.Text ?? "");
        sendLog = World.RequireCurrent().Services.Log;
        State = SendState.Sending;
        StatusKey = null;
        pending = Task.Run(() => sender.SendAsync(mail));
        Refresh();
    }

    // A label bound to a text key keeps its key, so a change of language writes it again; a bare
    // label (in a test) shows the key itself.
    private static void Show(Text? label, string key)
    {
        if (label is null)
        {
            return;
        }

        if (label.GetComponent<TextKey>() is { } bound)
        {
            bound.Key = key;
            bound.Number = null;
            bound.Apply(bound.Texts);
            return;
        }

        label.Value = key == MailTexts.None ? "" : key;
    }

    /// <summary>Re-labels the button and the status line.</summary>
    public void Refresh()
    {
        Show(SendCaption, State == SendState.Sending ? MailTexts.Sending : MailTexts.Send);
        Show(SendStatus, StatusKey ?? MailTexts.None);

        if (SendButton is not null)
        {
            SendButton.Interactable = State == SendState.Ready;
        }

        if (bodys is not null && State != SendState.Ready)
        {
            bodys.Color = Palette.MailSendIdle;
        }
        else
        {
            date();
        }
    }
}

/// <summary>The text keys of the feedback form (<see cref="None"/> is the empty status line).</summary>
public static class MailTexts
{
    public const string None = TextKeys.MailNone;
    public const string Send = TextKeys.MailSend;
    public const string Sending = TextKeys.MailSending;
    public const string Sent = TextKeys.MailSent;
    public const string NotSetUp = TextKeys.MailNotSetUp;
    public const string NotReached = TextKeys.MailNotReached;
    public const string NotTrusted = TextKeys.MailNotTrusted;
    public const string LoginRefused = TextKeys.MailLoginRefused;
    public const string NoSecureConnection = TextKeys.MailNoSecureConnection;
    public const string MessageRefused = TextKeys.MailMessageRefused;
    public const string TimedOut = TextKeys.MailTimedOut;
    public const string Failed = TextKeys.MailFailed;

    public static string For(SendResult result) => result switch
    {
        SendResult.Sent => Sent,
        SendResult.NotReached => NotReached,
        SendResult.NotTrusted => NotTrusted,
        SendResult.LoginRefused => LoginRefused,
        SendResult.NoSecureConnection => NoSecureConnection,
        SendResult.MessageRefused => MessageRefused,
        SendResult.TimedOut => TimedOut,
        _ => Failed,
    };
}
