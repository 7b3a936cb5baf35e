/*
 * Drives the feedback form of SettingsManager through a headless host, from typing and pressing
 * Send to the outcome line, with a fake sender in place of real mail. Build wires a small scene by
 * hand and returns a Form with the parts the tests touch. A send stays pending until the test
 * completes the sender's Outcome, so the form can be examined while sending, after the result has
 * arrived from another thread, and after the frame that shows it. What the manager logs is read
 * back from the world's MemoryLog.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Menus;

public class SettingsManagerTests
{
    /// <summary>A sender whose outcome the test hands over, from whichever thread it likes.</summary>
    private sealed class FakeSender : IFeedbackSender
    {
        /// <summary>
        /// With this option SetResult returns without running the awaiting code on the completing
        /// thread. Its effects come a little later, which is why the tests poll for them after
        /// completing the send.
        /// </summary>
        public TaskCompletionSource<SendOutcome> Outcome { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public List<FeedbackMail> Mails { get; } = [];

        public Task<SendOutcome> SendAsync(FeedbackMail mail)
        {
            // The manager may call the sender from a thread other than the test's, so adding to
            // the list is guarded.
            lock (Mails)
            {
                Mails.Add(mail);
            }

            // Each call gets the same task, so a single SetResult finishes all sends made through
            // this sender.
            return Outcome.Task;
        }
    }

    private sealed record Form(HeadlessHost Host, SettingsManager Manager, InputField Subject, InputField Message, Image Face, Button Send, Text Status);

    private static Form Build(IFeedbackSender? sender)
    {
        // The scene callback fills this in, so it is null until that callback has run. It is read
        // without a null check only after the first frame.
        SettingsManager? manager = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            // Both fields get the same rectangle. That does no harm here, because the tests set
            // Text directly and do not press the fields on screen.
            InputField Field(string name)
            {
                var obj = w.CreateObject(name, canvas.Transform);
                obj.AddComponent<RectTransform>().SetRect(0, 0, 500, 100);
                var field = obj.AddComponent<InputField>();
                field.TextComponent = w.CreateObject("Text", obj.Transform).AddComponent<Text>();
                return field;
            }

            var subject = Field("Subject");
            var message = Field("Message");
            var send = w.CreateObject("Send", canvas.Transform);
            send.AddComponent<RectTransform>().SetRect(0, 200, 300, 100);
            var face = send.AddComponent<Image>();
            var button = send.AddComponent<Button>();
            manager = w.CreateObject("SettingsManager").AddComponent<SettingsManager>();
            manager.from = subject;
            manager.inpbody = message;
            manager.body = message.TextComponent;
            manager.bodys = face;
            manager.SendButton = button;
            manager.SendCaption = w.CreateObject("Caption", send.Transform).AddComponent<Text>();
            manager.SendStatus = w.CreateObject("SendStatus", canvas.Transform).AddComponent<Text>();
            manager.Sender = sender;
            // These two listeners are the only links from the controls to the manager: a change of
            // the message calls date(), and a press on the button calls sendEmail. Without the
            // first, typing would not reach the manager to recolour the button.
            message.AddChangeListener(_ => manager.date());
            button.AddListener(manager.sendEmail);
        });
        host.Frame();
        var m = manager!;
        return new Form(host, m, m.from!, m.inpbody!, m.bodys!, m.SendButton!, m.SendStatus!);
    }

    /// <summary>
    /// The cast holds only while the test world uses a MemoryLog as its log service; with another
    /// kind it throws.
    /// </summary>
    private static MemoryLog Log(Form form) => (MemoryLog)form.Host.World.Services.Log;

    [Fact]
    public void The_send_button_is_green_only_while_the_message_has_text()
    {
        var form = Build(new FakeSender());
        Assert.Equal(Palette.MailSendIdle, form.Face.Color);

        // No frame runs between setting the text and reading the colour, so the change listener
        // itself must do the recolouring.
        form.Message.Text = "x";
        Assert.Equal(Palette.MailSendReady, form.Face.Color);

        form.Message.Text = "";
        Assert.Equal(Palette.MailSendIdle, form.Face.Color);
    }

    [Fact]
    public void While_sending_the_button_reads_sending_and_takes_no_presses_and_copies_go_out()
    {
        var sender = new FakeSender();
        var form = Build(sender);
        form.Subject.Text = "Hi";
        form.Message.Text = "Two\nlines";

        Assert.True(form.Send.Press());
        // Changing the text after the press shows that the mail carries what was in the form when
        // Send was pressed: the assertion at the end still expects the two lines.
        form.Message.Text = "changed later";
        form.Host.Frame();

        Assert.Equal(SendState.Sending, form.Manager.State);
        Assert.Equal(MailTexts.Sending, form.Manager.SendCaption!.Value);
        Assert.False(form.Send.Press());
        Assert.Equal(Palette.MailSendIdle, form.Face.Color);
        // The sender may be reached on another thread, so this waits up to five seconds. If the
        // time runs out, Assert.Single fails on the empty list.
        SpinWait.SpinUntil(() => sender.Mails.Count > 0, TimeSpan.FromSeconds(5));
        Assert.Equal(new FeedbackMail("Hi", "Two\nlines"), Assert.Single(sender.Mails));
    }

    [Theory]
    [InlineData(SendResult.Sent, MailTexts.Sent)]
    [InlineData(SendResult.NotReached, MailTexts.NotReached)]
    [InlineData(SendResult.NotTrusted, MailTexts.NotTrusted)]
    [InlineData(SendResult.LoginRefused, MailTexts.LoginRefused)]
    [InlineData(SendResult.NoSecureConnection, MailTexts.NoSecureConnection)]
    [InlineData(SendResult.MessageRefused, MailTexts.MessageRefused)]
    [InlineData(SendResult.TimedOut, MailTexts.TimedOut)]
    [InlineData(SendResult.Failed, MailTexts.Failed)]
    public void An_outcome_from_another_thread_shows_from_the_next_frame(SendResult result, string line)
    {
        var sender = new FakeSender();
        var form = Build(sender);
        form.Message.Text = "hello";
        form.Send.Press();
        form.Host.Frame();

        // The result is set on a separate thread and joined, so it is in place before the wait
        // begins. OutcomeWaiting then tells that the manager has received it but has not shown it
        // yet.
        var done = new Thread(() => sender.Outcome.SetResult(new SendOutcome(result, "feedback mail through h:1 " + result)));
        done.Start();
        done.Join();
        Assert.True(SpinWait.SpinUntil(() => form.Manager.OutcomeWaiting, TimeSpan.FromSeconds(5)));
        // Without a new frame the form must look unchanged: the status line is empty and the state
        // is still Sending. Only the next frame may apply the outcome.
        Assert.Equal("", form.Status.Value);
        Assert.Equal(SendState.Sending, form.Manager.State);

        form.Host.Frame();

        Assert.Equal(line, form.Status.Value);
        Assert.Equal(SendState.Ready, form.Manager.State);
        Assert.True(form.Send.Interactable);
        Assert.Equal(MailTexts.Send, form.Manager.SendCaption!.Value);
        Assert.Equal("hello", form.Message.Text);
        var lines = Log(form).Entries.Select(e => e.Message).ToList();
        // The message text stays "hello" in both branches, so the colour does not follow the text
        // alone. After Sent the button returns to idle, while after a failure it is ready for
        // another press with the same text.
        if (result == SendResult.Sent)
        {
            Assert.Contains("success", lines);
            Assert.Equal(Palette.MailSendIdle, form.Face.Color);
        }
        else
        {
            Assert.DoesNotContain("success", lines);
            // The logged line ends with the result's name because the outcome made above does, for
            // example "feedback mail through h:1 TimedOut".
            Assert.Contains(lines, l => l.EndsWith(result.ToString(), StringComparison.Ordinal));
            Assert.Equal(Palette.MailSendReady, form.Face.Color);
        }

        // No retry: the sender was asked once.
        form.Host.Frames(3);
        Assert.Single(sender.Mails);
    }

    [Fact]
    public void Without_mail_settings_the_button_is_grey_says_so_and_takes_no_presses()
    {
        var form = Build(null);

        // With a sender this text would turn the button green; with none the colour must stay
        // idle.
        form.Message.Text = "hello";

        Assert.Equal(SendState.NotSetUp, form.Manager.State);
        Assert.Equal(MailTexts.NotSetUp, form.Status.Value);
        Assert.Equal(Palette.MailSendIdle, form.Face.Color);
        Assert.False(form.Send.Press());
    }

    [Fact]
    public void A_send_still_running_when_the_scene_goes_only_logs_its_outcome()
    {
        var sender = new FakeSender();
        var form = Build(sender);
        // The message is empty here and the press still starts a send, so an empty text makes the
        // button grey but does not block it.
        form.Send.Press();
        form.Host.Frame();
        // The status text is kept from before the scene change, so it can still be read once its
        // scene is gone.
        var status = form.Status;
        form.Host.World.Scenes.Register("Other", _ => { });
        form.Host.LoadScene("Other");
        form.Host.Frame();

        sender.Outcome.SetResult(new SendOutcome(SendResult.Sent, "feedback mail sent through h:1"));
        // No frame runs after SetResult: with the scene gone, the outcome is logged straight from
        // the sending side, so the test polls the log for it.
        SpinWait.SpinUntil(() => Log(form).Entries.Any(e => e.Message.Contains("after the settings closed", StringComparison.Ordinal)), TimeSpan.FromSeconds(5));

        Assert.Contains(Log(form).Entries, e => e.Message == "after the settings closed: feedback mail sent through h:1");
        Assert.DoesNotContain(Log(form).Entries, e => e.Message == "success");
        Assert.Equal("", status.Value);
    }
}
