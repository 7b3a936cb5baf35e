/*
 * Follows a window's closing through UiMotion by running headless frames and recording whether an
 * image would be drawn, how opaque and how far moved. Scene builds the window with a visible body
 * and a part hidden on its own; Fixture.Draw then advances the host once and places the images
 * between Motion.Begin and Motion.End. The motion remembers earlier frames, so a window must have
 * been drawn before it is hidden, or there is nothing to leave.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Tests.Engine;

namespace Chalkline.Tests.Desktop.Rendering;

public class PanelLeavingTests
{
    private sealed class Fixture
    {
        public required Chalkline.Engine.Hosting.HeadlessHost Host { get; init; }
        public required GameObject Panel { get; init; }
        public required Image Body { get; init; }
        public required Image Tucked { get; init; }
        public UiMotion Motion { get; } = new();

        /// <summary>One frame drawn as the renderer does: each part shown, or leaving with its panel.</summary>
        public (bool Drawn, float Alpha, float Slide) Draw(Image part)
        {
            Host.Frame();
            Motion.Begin(Host.World);
            var result = (false, 0f, 0f);
            // All three images are placed whichever one is asked about, so the motion sees the
            // same frame for any part.
            foreach (var image in new[] { Panel.GetComponent<Image>()!, Body, Tucked })
            {
                if (image.GameObject.ActiveInHierarchy || Motion.IsLeaving(image))
                {
                    // Starting from scale 1 and a zero offset leaves only the motion's own
                    // contribution in the result.
                    var (_, offset, alpha) = Motion.Place(image, 1f, Vector2.Zero);
                    if (image == part)
                    {
                        result = (true, alpha, offset.Y);
                    }
                }
            }

            Motion.End();
            return result;
        }
    }

    // A window over most of the screen with a body and a part hidden on its own.
    private static Fixture Scene(bool reduced)
    {
        // The scene callback fills these in, and the non-null assertions at the end rely on it
        // having run by then.
        GameObject? panel = null;
        Image? body = null;
        Image? tucked = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            panel = w.CreateObject("Window", canvas.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            panel.AddComponent<Image>();
            var bodyObject = w.CreateObject("Body", panel.Transform);
            bodyObject.AddComponent<RectTransform>().SetRect(100, 100, 300, 300);
            body = bodyObject.AddComponent<Image>();
            var tuckedObject = w.CreateObject("Tucked", panel.Transform);
            tuckedObject.AddComponent<RectTransform>().SetRect(100, 500, 300, 300);
            tucked = tuckedObject.AddComponent<Image>();
            // Its own flag hides this part while its parent stays active, unlike the body, which
            // is hidden only through the window.
            tuckedObject.SetActive(false);
        });
        host.FrameTime = 0.02f;
        PrefKeys.ReduceMotion.Set(host.World.Prefs, reduced ? 1 : 0);
        return new Fixture { Host = host, Panel = panel!, Body = body!, Tucked = tucked! };
    }

    [Theory]
    [InlineData(false, UiMotion.PanelOutSeconds)]
    [InlineData(true, UiMotion.ReducedPanelOutSeconds)]
    public void A_hidden_window_fades_out_for_a_moment_then_is_gone(bool reduced, float length)
    {
        var scene = Scene(reduced);
        // Twenty frames of 0.02 seconds give the window 0.4 seconds on screen before it is hidden.
        for (var i = 0; i < 20; i++)
        {
            scene.Draw(scene.Body);
        }

        scene.Panel.SetActive(false);
        var first = scene.Draw(scene.Body);
        var frames = new List<(bool Drawn, float Alpha, float Slide)> { first };
        // Running 0.1 seconds past the fade makes sure that frames after the window has gone are
        // recorded too.
        for (var t = 0f; t < length + 0.1f; t += scene.Host.FrameTime)
        {
            frames.Add(scene.Draw(scene.Body));
        }

        Assert.True(first.Drawn, "the window vanished at once");
        Assert.InRange(first.Alpha, 0.5f, 1f);
        var drawn = frames.TakeWhile(static f => f.Drawn).ToList();
        Assert.All(frames.Skip(drawn.Count), static f => Assert.False(f.Drawn, "the window came back while gone"));
        // Time is counted in whole frames of 0.02 seconds, so the length may be off by one and a
        // half frames.
        Assert.InRange(drawn.Count * scene.Host.FrameTime, length - 0.03f, length + 0.03f);
        Assert.True(drawn.Zip(drawn.Skip(1)).All(static p => p.Second.Alpha <= p.First.Alpha), "the fade out is not steady");
        // This checks both ways: with reduced motion no frame may slide, and without it at least
        // one must.
        Assert.Equal(reduced, drawn.All(static f => f.Slide == 0f));
    }

    [Fact]
    public void A_part_hidden_on_its_own_stays_hidden_while_its_window_leaves_and_a_shown_window_is_drawn_whole()
    {
        var scene = Scene(reduced: false);
        for (var i = 0; i < 20; i++)
        {
            Assert.False(scene.Draw(scene.Tucked).Drawn);
        }

        // By now the opening has finished, so the body is exactly opaque and in place.
        Assert.Equal((true, 1f, 0f), scene.Draw(scene.Body));
        scene.Panel.SetActive(false);
        Assert.False(scene.Draw(scene.Tucked).Drawn);
        // The window counts as one closed panel; the part that was already hidden adds nothing to
        // the count.
        Assert.Equal(1, scene.Motion.PanelsClosedLastFrame);
    }

    [Fact]
    public void A_window_hidden_before_it_was_ever_drawn_does_not_appear_to_leave()
    {
        var scene = Scene(reduced: false);
        scene.Panel.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            Assert.False(scene.Draw(scene.Body).Drawn);
        }
    }
}
