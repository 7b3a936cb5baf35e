using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The level map. One component, three roles by configuration: the map controller (opens and
/// closes the map screen), a level cell (<see cref="chekstar"/> set: stars, lock, difficulty panel)
/// and the difficulty panel behind Easy, Medium and Hard (<see cref="win"/> set on the reward screen).
/// It also keeps the unlocked-difficulty record that every win extends.
/// </summary>
public sealed class MapController : Behaviour
{
    public enum Complexity
    {
        Easy = 1,
        Medium = 2,
        Hard = 3,
    }

    /// <summary>Separator around every entry of the record, so a lookup only ever matches a whole entry.</summary>
    public const char EntryMark = '\u0008';


    // Set in the scene.
    public GameObject? Map;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Button? toMap;
#pragma warning restore IDE1006
    private GameObject? complexityMap;
    public GameObject? Content;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject?[] star = [];
#pragma warning restore IDE1006

    // Cells numbered so far (per thread, like the current world), so the next number starts at 1.
    [ThreadStatic]
    private static int numbered;

    /// <summary>The next number to hand out while numbering cells.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static int level
#pragma warning restore IDE1006
    {
        get => numbered + 1;
        set => numbered = value - 1;
    }

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Text? levelt;
#pragma warning restore IDE1006
    private int staro;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool chekstar;
    public bool win;
#pragma warning restore IDE1006
    private string id = "";

    /// <summary>The map's opener: the map panel, its back button and the cells' container.</summary>
    public void Bind(GameObject map, Button? back, GameObject cells)
    {
        Map = map;
        toMap = back;
        Content = cells;
    }

    /// <summary>A level cell: its number label and its three stars, which it lights by the level's best difficulty.</summary>
    public void Bind(Text number, GameObject?[] stars)
    {
        chekstar = true;
        levelt = number;
        star = stars;
    }

    /// <summary>A difficulty choice, on the reward screen's panel or the menu's.</summary>
    public void Bind(bool onRewardScreen) => win = onRewardScreen;

    /// <summary>The difficulty last chosen through this instance, as stored.</summary>
    public string Id => id;

    /// <summary>Stars shown on this cell so far.</summary>
    public int StarsShown => staro;

    protected override void Awake()
    {
        // A cell sits in the hidden map, so this runs once the map first opens, after the numbering.
        if (!chekstar)
        {
            return;
        }

        complexityMap = World.FindIncludingInactive("Complex");
        var best = levelt is null ? 0 : PrefKeys.Best(levelt.Value).Get();
        // A value beyond the cell's stars shows them all; a negative one none.
        best = Math.Clamp(best, 0, star.Length);
        for (var i = 0; i < best; i++)
        {
            star[staro]?.SetActive(true);
            staro++;
        }
    }

    public void ToMap()
    {
        level = 1;
        if (Content is not null)
        {
            SetNameLevel(Content.Transform);
        }

        var parent = Transform.Parent;
        if (parent is not null)
        {
            ChangeColorChildren(parent, "LastLevel");
        }

        Map?.SetActive(true);
        toMap?.GameObject.SetActive(true);
    }

    public void CloseMap()
    {
        Map?.SetActive(false);
        GameObject.SetActive(false);
    }

    public void StartSelectComplexity()
    {
        var label = GameObject.GetComponentInChildren<Text>(true);
        PrefKeys.LevelClick.Set(label?.Value ?? "");
        complexityMap = World.FindIncludingInactive("Complex");
        if (complexityMap is null)
        {
            return;
        }

        complexityMap.SetActive(true);
        ChangeColorChildren(complexityMap.Transform, "listComplexity");
    }

    public void SelectEasy() => StartGame((int)Complexity.Easy);

    public void SelectMedium() => StartGame((int)Complexity.Medium);

    public void SelectHard() => StartGame((int)Complexity.Hard);

    public void Close() => complexityMap?.SetActive(false);

    public void StartGame(int complexity)
    {
        id = complexity.ToString(CultureInfo.InvariantCulture);
        if (win)
        {
            PrefKeys.Complexity.Set(id);
            // "Level" already points past the level just won: step back to replay it.
            var won = PrefKeys.Level.Get();
            if (PrefKeys.LastLevel.Get() >= won - 1 && won - 1 >= 0)
            {
                PrefKeys.Level.Set(won - 1);
            }
        }
        else
        {
            var clicked = PrefKeys.LevelClick.Get();
            if (!IsCellNumber(clicked, out var n))
            {
                // The panel was not opened from a cell of this map: nothing to start.
                complexityMap ??= World.FindIncludingInactive("Complex");
                Close();
                return;
            }

            PrefKeys.Complexity.Set(id);
            if (PrefKeys.LastLevel.Get() >= n - 1)
            {
                PrefKeys.Level.Set(n - 1);
            }
        }

        SceneManager.LoadScene(SceneNames.Game);
        level = 1;
    }

    /// <summary>Adds the entry that a win on difficulty <paramref name="id"/> unlocks on level number <paramref name="levelNumber"/>.</summary>
    public void RefreshListComplexity(string id, int levelNumber)
    {
        var d = Difficulty.Read(id);
        if (d == (int)Complexity.Hard || levelNumber < 1)
        {
            return;
        }

        var entry = levelNumber.ToString(CultureInfo.InvariantCulture) + (d + 1).ToString(CultureInfo.InvariantCulture);
        var record = PrefKeys.ListComplexity.Get();
        if (!isRepeat(record, entry))
        {
            PrefKeys.ListComplexity.Set(record + EntryMark + entry + EntryMark);
        }
    }

    /// <summary>True when the record holds the whole entry <paramref name="checkWord"/> (level number then digit).</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static bool isRepeat(string text, string checkWord)
#pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(checkWord);
        return text.Contains(EntryMark + checkWord + EntryMark, StringComparison.Ordinal);
    }

    /// <summary>Numbers every label under <paramref name="parent"/> 1, 2, 3, … in depth-first child order.</summary>
    public static void SetNameLevel(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var label = child.GameObject.GetComponent<Text>();
            if (label is not null)
            {
                label.Value = level.ToString(CultureInfo.InvariantCulture);
                level++;
            }
            else
            {
                SetNameLevel(child);
            }
        }
    }

    /// <summary>
    /// Walks the buttons under <paramref name="parent"/>: "LastLevel" locks the map's cells beyond
    /// the furthest unlocked level; "listComplexity" enables the panel's harder difficulties that
    /// the record holds for the last clicked level.
    /// </summary>
    public static void ChangeColorChildren(Transform parent, string state)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            var button = child.GetComponent<Button>();
            var label = child.GetComponentInChildren<Text>(true);
            if (button is null || label is null)
            {
                ChangeColorChildren(child.Transform, state);
                continue;
            }

            if (state == "LastLevel" && parent.GameObject.Name == "ContentVertical")
            {
                var n = ReadInt(label.Value);
                if (PrefKeys.LastLevel.Get() < n - 1)
                {
                    child.Transform.Find("CloseCell")?.GameObject.SetActive(true);
                    button.Interactable = false;
                }
            }
            else if (state == "listComplexity" && i >= 1 && parent.GameObject.Name == "Complexity")
            {
                var entry = PrefKeys.LevelClick.Get() + (i + 1).ToString(CultureInfo.InvariantCulture);
                var open = isRepeat(PrefKeys.ListComplexity.Get(), entry);
                var image = child.GetComponent<Image>();
                if (image is not null)
                {
                    image.Color = open ? Color.White : Palette.MapLocked;
                }

                button.Interactable = open;
            }
        }
    }

    private bool IsCellNumber(string text, out int n)
    {
        n = 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            return false;
        }

        var cells = World.FindIncludingInactive("ContentVertical");
        return cells is not null && n >= 1 && n <= cells.Transform.ChildCount;
    }

    private static int ReadInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
