using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>Pieces the menu and the reward screen share: the modal card, the end panel, the difficulty panel.</summary>
public static class MenuParts
{
    private const float Width = ScreenLayout.Width;

    public static readonly Color ChoiceCaption = Palette.TextDark;

    /// <summary>A hidden modal: a dark shade over the screen that takes every touch, and a card on it.</summary>
    public static (GameObject Shade, Image Card) Modal(World world, Transform parent, string name, string cardName, float y, float height,
        float width = 880f)
    {
        var shade = UiKit.Fill(world, parent, name, Palette.PanelDark);
        shade.BlocksPointer = true;
        var card = UiKit.Panel(world, shade.Transform, cardName, (Width - width) / 2f, y, width, height, Palette.Panel, 56f);
        card.BlocksPointer = true;
        card.Outline = Palette.Outline;
        shade.GameObject.SetActive(false);
        return (shade.GameObject, card);
    }

    /// <summary>
    /// The end panel, shown instead of a level once all are done: the thanks, a close button and the
    /// two outside links, each only when its address is set and may be opened.
    /// </summary>
    public static GameObject EndPanel(World world, Transform parent, Texts texts, MenuController menu)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(menu);
        // Only links that are set and may be opened get a button; the card closes up round what is left.
        var showRate = LinkRules.IsAllowed(menu.RateURL);
        var showMore = LinkRules.IsAllowed(menu.MoreURL);
        var links = showRate || showMore;
        var (shade, card) = Modal(world, parent, "end", "EndCard", links ? 460 : 580, links ? 1000 : 760);
        var cardWidth = card.RectTransform!.Rect.Width;
        UiKit.Label(world, texts, card.Transform, "EndText", TextKeys.EndText, 60, 60, cardWidth - 120, 500, 54f, Palette.TextLight);
        const float icon = 200f;
        const float wide = 340f;
        var rateX = showMore ? (cardWidth / 2f) - wide - 30f : (cardWidth - wide) / 2f;
        var moreX = showRate ? (cardWidth / 2f) + 30f : (cardWidth - wide) / 2f;
        var rate = UiKit.IconButton(world, texts, card.Transform, "RateUs", "star", TextKeys.EndRate, rateX, 590, wide, icon, Palette.ButtonWarm, menu.RateUS);
        rate.GameObject.SetActive(showRate);
        var more = UiKit.IconButton(world, texts, card.Transform, "MoreGames", "play", TextKeys.EndMore, moreX, 590, wide, icon, Palette.ButtonCalm, menu.MoreGames);
        more.GameObject.SetActive(showMore);
        UiKit.Button(world, texts, card.Transform, "EndClose", TextKeys.Close, (cardWidth - 460) / 2f, links ? 840 : 600, 460, 120, Palette.ButtonQuiet,
            () => shade.SetActive(false), 56f);
        menu.Bind(shade);
        return shade;
    }

    /// <summary>
    /// The difficulty panel "Complex": its first child "Complexity" holds Easy, Medium and Hard, each
    /// with its caption and as many prisoner figures as it sends; then the level badge and the close button.
    /// </summary>
    public static GameObject DifficultyPanel(World world, Transform parent, Texts texts, bool win)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var shade = UiKit.Fill(world, parent, "Complex", Palette.PanelDark);
        shade.BlocksPointer = true;
        const float cardWidth = 820f;
        const float cardX = (Width - cardWidth) / 2f;
        const float cardY = 520f;
        const float cardHeight = 1100f;
        const float choiceWidth = cardWidth - 120f;
        var card = UiKit.Panel(world, shade.Transform, "Complexity", cardX, cardY, cardWidth, cardHeight, Palette.Panel, 56f);
        card.BlocksPointer = true;
        card.Outline = Palette.Outline;
        string[] names = ["Easy", "Medium", "Hard"];
        string[] keys = [TextKeys.DifficultyEasy, TextKeys.DifficultyMedium, TextKeys.DifficultyHard];
        for (var i = 0; i < 3; i++)
        {
            // The container holds the three choices and nothing else: the panel's walks count on their order.
            var choice = UiKit.Button(world, texts, card.Transform, names[i], keys[i], 60, 230 + (i * 230), choiceWidth, 190, Color.White, static () => { }, 64f);
            var caption = choice.Transform.Find("Text")!.GameObject;
            caption.Name = names[i] + "Text";
            var text = caption.GetComponent<Text>()!;
            text.Color = ChoiceCaption;
            text.Alignment = TextAlignment.Left;
            caption.GetComponent<RectTransform>()!.SetRect(50, 0, 380, 190);
            var figures = i + 1;
            for (var p = 0; p < figures; p++)
            {
                UiKit.Icon(world, choice.Transform, names[i] + "Prisoner" + (p + 1), "prisoner", choiceWidth - 30 - ((figures - p) * 100f), 40, 110,
                    Palette.PrisonerSuit);
            }

            var map = choice.GameObject.AddComponent<MapController>();
            map.Bind(onRewardScreen: win);
            choice.AddListener(i switch
            {
                0 => map.SelectEasy,
                1 => map.SelectMedium,
                _ => map.SelectHard,
            });
            if (win)
            {
                // The reward screen's choices wait for the replay button to open them.
                choice.Interactable = false;
                choice.GetComponent<Image>()!.Color = Palette.MapLocked;
            }
        }

        var badge = UiKit.Panel(world, shade.Transform, "ComplexBadge", (Width - 200) / 2f, cardY - 100, 200, 200, Palette.MenuStar, 100f);
        badge.Outline = Palette.Outline;
        var number = UiKit.Value(world, badge.Transform, "ComplexLevel", "", 0, 0, 200, 200, 92f, Palette.TextDark);
        var shows = shade.GameObject.AddComponent<LevelBadge>();
        shows.Label = number;
        shows.FromClickedCell = !win;
        UiKit.Label(world, texts, shade.Transform, "ComplexTitle", TextKeys.DifficultyTitle, cardX + 40, cardY + 110, cardWidth - 80, 90, 56f, Palette.TextLight);
        UiKit.Button(world, texts, shade.Transform, "ComplexClose", TextKeys.Close, cardX + ((cardWidth - 420) / 2f), cardY + 930, 420, 110, Palette.ButtonQuiet,
            () => shade.GameObject.SetActive(false), 54f);
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }
}
