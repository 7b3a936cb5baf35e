using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>The piggy bank dialog "Kopilka": the picture, the question, "PiggyYes" and "PiggyNo". Built hidden.</summary>
public static class PiggyBankDialog
{
    private const float Width = ScreenLayout.Width;

    /// <summary>The three pictures, emptiest first.</summary>
    public static readonly string[] Pictures = ["piggy-1", "piggy-2", "piggy-3"];


    /// <summary>Builds the dialog over <paramref name="canvas"/>; <paramref name="money"/> and <paramref name="piggy"/> are the top bar's labels.</summary>
    public static Kopilka Build(World world, Transform canvas, Texts texts, Text money, Text piggy)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        const float cardWidth = 880f;
        var shade = UiKit.Fill(world, canvas, "Kopilka", Palette.PanelDark);
        shade.BlocksPointer = true;
        var card = UiKit.Panel(world, shade.Transform, "KopilkaCard", (Width - cardWidth) / 2f, 420, cardWidth, 1040, Palette.Panel, 56f);
        card.BlocksPointer = true;
        card.Outline = Palette.Outline;
        var picture = UiKit.Icon(world, card.Transform, "PiggyPicture", Pictures[0], (cardWidth - 440) / 2f, 50, 440, Palette.PiggyBank);
        var question = UiKit.Value(world, card.Transform, "PiggyQuestion", "", 60, 520, cardWidth - 120, 220, 60f, Palette.TextLight);

        var dialog = shade.GameObject.AddComponent<Kopilka>();

        var yes = UiKit.Button(world, texts, card.Transform, "PiggyYes", TextKeys.Yes, 60, 800, (cardWidth / 2f) - 90, 160, Palette.ButtonGo, dialog.Get, 64f);
        var yesLabel = yes.Transform.Find("Text")!.GameObject;
        yesLabel.Name = "yes";
        dialog.Bind(picture, Pictures, question, money, piggy, yesLabel.GetComponent<Text>());
        // Broken, the dialog has nothing more to offer.
        yes.AddListener(() => shade.GameObject.SetActive(false));
        UiKit.Button(world, texts, card.Transform, "PiggyNo", TextKeys.No, (cardWidth / 2f) + 30, 800, (cardWidth / 2f) - 90, 160, Palette.ButtonQuiet,
            () => shade.GameObject.SetActive(false), 64f);
        shade.GameObject.SetActive(false);
        return dialog;
    }
}
