using Chalkline.Engine;

namespace Chalkline.Game.Ui;

/// <summary>The game's colours, in one place so the levels and screens keep one look.</summary>
public static class Palette
{
    // The prison yard.
    public static readonly Color Backdrop = Color.FromHex(0x1F2A36);
    public static readonly Color Floor = Color.FromHex(0xC9D3DB);
    public static readonly Color CellFloor = Color.FromHex(0xF2C98B);
    public static readonly Color Wall = Color.FromHex(0x4A5868);
    /// <summary>
    /// Alpha 0.38 lets the ground show through: with ordinary blending over Floor, red comes to
    /// 0.38 × 91 + 0.62 × 201, about 159. Changing a floor colour therefore shifts the look of this
    /// zone too.
    /// </summary>
    public static readonly Color FinishZone = Color.FromHex(0x5BD98A, 0.38f);
    /// <summary>
    /// Darker and less see-through than FinishZone (0.7 against 0.38), so the two stay distinct
    /// where they meet.
    /// </summary>
    public static readonly Color FinishEdge = Color.FromHex(0x2FA865, 0.7f);

    // Hazards: everything that catches reads warm.
    public static readonly Color VisionCone = Color.FromHex(0xFFC83D, 0.3f);
    public static readonly Color DetectorBody = Color.FromHex(0x39424D);
    public static readonly Color DetectorLens = Color.FromHex(0xFF5A4E);
    public static readonly Color Rail = Color.FromHex(0x6F7B88);
    public static readonly Color LaserBeam = Color.FromHex(0xFF2E3A);
    public static readonly Color LaserPost = Color.FromHex(0x2E353E);
    /// <summary>
    /// At alpha 0.22 nearly four fifths of what lies beneath still shows, while LaserBeam is opaque
    /// and stays the stronger signal.
    /// </summary>
    public static readonly Color LaserPlate = Color.FromHex(0xB04040, 0.22f);
    public static readonly Color LaserCable = Color.FromHex(0x8E2A2A);

    // Pickups and people.
    public static readonly Color Coin = Color.FromHex(0xFFC928);
    /// <summary>
    /// Also entry 0 of CharacterSuits, by reference to this field, so a new value reaches both
    /// FigureLooks.Prisoner and the first character.
    /// </summary>
    public static readonly Color PrisonerSuit = Color.FromHex(0xF08A24);
    public static readonly Color PrisonerStripes = Color.FromHex(0xFAF6EE);
    public static readonly Color GuardUniform = Color.FromHex(0x3D6FD1);
    /// <summary>
    /// FigureLooks.Guard passes this as its Detail colour and also sets DetailLegs, so do not treat
    /// a change here as one to the cap alone.
    /// </summary>
    public static readonly Color GuardCap = Color.FromHex(0x223766);
    public static readonly Color Skin = Color.FromHex(0xF1C7A0);
    /// <summary>
    /// Shared by the prisoner, the guard and the first character. DeskWood has the same hex but as
    /// its own literal, so it does not follow a change made here.
    /// </summary>
    public static readonly Color Hair = Color.FromHex(0x6B4A32);
    public static readonly Color Spark = Color.FromHex(0xFFD45A);
    /// <summary>
    /// Alpha 0 makes this fully transparent, so a spark that reaches it has faded out and not
    /// merely turned red.
    /// </summary>
    public static readonly Color SparkEnd = Color.FromHex(0xFF4A2A, 0f);

    // The characters' colours: suit, stripes, skin, hair and the colour of their feature.
    public static readonly CharacterColours Tobin = new(PrisonerSuit, PrisonerStripes, Skin, Hair, Color.FromHex(0x5D6B7A));
    public static readonly CharacterColours Krystal = new(Color.FromHex(0x8E5BD9), Color.FromHex(0xE9DDFB), Color.FromHex(0xF6D5B8), Color.FromHex(0xF2D16B), Color.FromHex(0x1E2630));
    public static readonly CharacterColours Jack = new(Color.FromHex(0x3E8E5A), Color.FromHex(0xD7EBDD), Color.FromHex(0xD9A77C), Color.FromHex(0x2B2B2B), Color.FromHex(0x2B2B2B));
    public static readonly CharacterColours Lucy = new(Color.FromHex(0xE0457B), Color.FromHex(0xFCE1EA), Color.FromHex(0xF8D9C4), Color.FromHex(0xC2461D), Color.FromHex(0xC2461D));
    public static readonly CharacterColours Chan = new(Color.FromHex(0x2FA7B8), Color.FromHex(0xD9F3F6), Color.FromHex(0xEBC79E), Color.FromHex(0x151515), Color.FromHex(0xE53935));
    public static readonly CharacterColours Johny = new(Color.FromHex(0xF2C230), Color.FromHex(0x5A4A12), Color.FromHex(0x8D5A3B), Color.FromHex(0x1A1A1A), Color.FromHex(0x2F5FC4));

    // Scenery.
    public static readonly Color[] CrateWoods = [Color.FromHex(0xB7834F), Color.FromHex(0xA06B3B), Color.FromHex(0xC99A62)];
    /// <summary>
    /// Three shades, so valid indexes run from 0 to 2. The field is readonly but its elements are
    /// not: writing to one would recolour it for every later reader.
    /// </summary>
    public static readonly Color[] Leaves = [Color.FromHex(0x4CAF50), Color.FromHex(0x3E9447), Color.FromHex(0x6CC26A)];
    public static readonly Color[] BenchPaints = [Color.FromHex(0x7A5536), Color.FromHex(0x4F7DA8), Color.FromHex(0x8A8F96)];
    public static readonly Color Pot = Color.FromHex(0xC2643B);
    public static readonly Color CameraBody = Color.FromHex(0xE8ECEF);
    public static readonly Color PaintedLine = Color.FromHex(0xFFE066);
    public static readonly Color TableTop = Color.FromHex(0xD9D2C3);
    public static readonly Color Steel = Color.FromHex(0x8C959F);
    public static readonly Color HoopBoard = Color.FromHex(0xF4F4F0);
    public static readonly Color HoopRing = Color.FromHex(0xF06A22);
    public static readonly Color[] BasketPlastics = [Color.FromHex(0x4F8FD6), Color.FromHex(0x3FAE9A), Color.FromHex(0xD65F5F)];
    public static readonly Color Laundry = Color.FromHex(0xF2F4F7);
    public static readonly Color WasherBody = Color.FromHex(0xEEF1F4);
    public static readonly Color WasherDoor = Color.FromHex(0x3B4A5C);
    public static readonly Color DeskWood = Color.FromHex(0x6B4A32);
    public static readonly Color Paper = Color.FromHex(0xFBFAF5);

    // The rooms of the prison: a floor and a wall tint for each part the levels are set in.
    public static readonly Color CanteenFloor = Color.FromHex(0xC9D8C3);
    /// <summary>
    /// In each room pair the floor is the lighter colour and the wall the darker one; keep that
    /// contrast when retinting, since it shows where the walls stand.
    /// </summary>
    public static readonly Color CanteenWall = Color.FromHex(0x8A4B3C);
    public static readonly Color YardFloor = Color.FromHex(0x9AA3AB);
    public static readonly Color YardWall = Color.FromHex(0x5F6B57);
    public static readonly Color LaundryFloor = Color.FromHex(0xC4DCE6);
    public static readonly Color LaundryWall = Color.FromHex(0x3E6F78);
    public static readonly Color OfficeFloor = Color.FromHex(0xB9B2CA);
    public static readonly Color OfficeWall = Color.FromHex(0x3F5A4A);
    public static readonly Color ShowersFloor = Color.FromHex(0xDDE9EF);
    public static readonly Color ShowersWall = Color.FromHex(0x4C6C9A);
    public static readonly Color WorkshopFloor = Color.FromHex(0xBDBAB0);
    public static readonly Color WorkshopWall = Color.FromHex(0x7A4E2E);
    public static readonly Color BasementFloor = Color.FromHex(0x9298A0);
    public static readonly Color BasementWall = Color.FromHex(0x30363E);
    public static readonly Color Route = Color.FromHex(0xFFFFFF, 0.95f);

    // Screens.
    public static readonly Color PanelDark = Color.FromHex(0x16202B, 0.88f);
    public static readonly Color Panel = Color.FromHex(0x24344A);
    public static readonly Color PanelLight = Color.FromHex(0xF4F1EA);
    /// <summary>
    /// UiKit puts this on the caption of every button it builds, whatever fill the caller passes,
    /// so button colours must stay deep enough for white text.
    /// </summary>
    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);
    public static readonly Color TextDark = Color.FromHex(0x1E2630);
    public static readonly Color TextMuted = Color.FromHex(0xA9B7C6);
    public static readonly Color ButtonGo = Color.FromHex(0x35B86B);
    public static readonly Color ButtonWarm = Color.FromHex(0xFF9F1C);

    /// <summary>The deep end of Retry's pulse: darker than the button, so its white label stays legible.</summary>
    public static readonly Color RetryPulse = Color.FromHex(0xD9481A);
    public static readonly Color ButtonCalm = Color.FromHex(0x3C7DD9);
    public static readonly Color ButtonQuiet = Color.FromHex(0x44556A);
    /// <summary>
    /// White at low alpha lightens whatever is under it, so one outline suits buttons of any fill.
    /// </summary>
    public static readonly Color Outline = Color.FromHex(0xFFFFFF, 0.18f);
    /// <summary>
    /// The same green as FinishZone but opaque, and written out separately: a change to one does
    /// not carry over to the other.
    /// </summary>
    public static readonly Color Escaped = Color.FromHex(0x5BD98A);
    public static readonly Color Busted = Color.FromHex(0xFF5252);
    public static readonly Color Alert = Color.FromHex(0xFF2020, 0.35f);
    public static readonly Color MenuBackdrop = Color.FromHex(0x1B2838);
    /// <summary>
    /// Tinted green, as LoseBackdrop is tinted red, and both are dark enough for light text to
    /// stand out.
    /// </summary>
    public static readonly Color WinBackdrop = Color.FromHex(0x173A2C);
    public static readonly Color LoseBackdrop = Color.FromHex(0x3A1A1F);

    // The booster bar, the shop and the targeting hint.
    public static readonly Color BoosterBar = Color.FromHex(0x1B2430, 0.85f);
    public static readonly Color BoosterSlot = Color.FromHex(0x2B3A4A, 0.92f);
    public static readonly Color BoosterFill = Color.FromHex(0x7FD1FF, 0.55f);
    public static readonly Color BoosterBadge = Color.FromHex(0xFFB347);
    public static readonly Color BoosterBadgeText = Color.FromHex(0x1B2430);
    public static readonly Color BoosterIcon = Color.White;
    public static readonly Color ShopButton = Color.FromHex(0x3C8D5A);
    /// <summary>
    /// Fractions, not hex: red 0.04, green 0.06, blue 0.09 and alpha 0.86, so about a seventh of
    /// the scene behind remains visible.
    /// </summary>
    public static readonly Color ShopShade = new(0.04f, 0.06f, 0.09f, 0.86f);
    public static readonly Color ShopRow = Color.FromHex(0x2E4058);
    public static readonly Color ShopMarkOff = Color.FromHex(0x3A4B61);
    /// <summary>
    /// Same hex as BoosterFill, here opaque; the bright blue has to stand clear of the dull
    /// ShopMarkOff for the two states to be told apart.
    /// </summary>
    public static readonly Color ShopMarkOn = Color.FromHex(0x7FD1FF);
    public static readonly Color ShopRefused = Color.FromHex(0xFF7A6B);
    public static readonly Color ShopPower = Color.FromHex(0xFFD36B);
    public static readonly Color ShopCover = Color.FromHex(0x16202B, 0.9f);
    public static readonly Color ShopPiggy = Color.FromHex(0xFF9EB5);
    public static readonly Color HintPanel = Color.FromHex(0x102030, 0.85f);
    public static readonly Color HintText = Color.FromHex(0x9FE3FF);
    // Advertisements and hints.
    public static readonly Color AdShade = Color.FromHex(0x0B0F14);
    /// <summary>
    /// Lets a little of the screen through at alpha 0.85, unlike AdShade, which is opaque and hides
    /// it completely.
    /// </summary>
    public static readonly Color AdComingShade = new(0.03f, 0.05f, 0.08f, 0.85f);
    public static readonly Color AdBadge = Color.FromHex(0xFF5252);

    /// <summary>A button with no advertisement to offer: opaque, so its own label does not show through, and dim.</summary>
    public static readonly Color AdUnavailableCover = Color.FromHex(0x5B4A34);
    public static readonly Color HintRoute = Color.FromHex(0x7FE3FF, 0.9f);
    /// <summary>
    /// The hex of Panel at alpha 0.96, copied and not linked, so retint both if they are to match.
    /// </summary>
    public static readonly Color HintCard = Color.FromHex(0x24344A, 0.96f);
    public static readonly Color TargetGlow = new(0.3f, 0.9f, 1f, 0.55f);

    // Presentation: the catch, the hazards' glow, the screens' motion.
    public static readonly Color CatchMark = Color.FromHex(0xFF2A2A);
    public static readonly Color CatchMarkEdge = Color.FromHex(0xFFFFFF);
    public static readonly Color CatchEdge = Color.FromHex(0xFF1A1A, 0.7f);
    public static readonly Color DetectorFlash = Color.FromHex(0xFF3030, 0.55f);
    public static readonly Color LaserGlow = Color.FromHex(0xFF4A55, 0.2f);
    public static readonly Color VisionSweep = Color.FromHex(0xFFF0B0, 0.22f);
    public static readonly Color ExitPulse = Color.FromHex(0x7DFFB0, 0.45f);
    public static readonly Color HackSpark = Color.FromHex(0x9FE8FF);
    public static readonly Color HackSparkEnd = Color.FromHex(0x3A7BFF, 0f);
    public static readonly Color WallDust = Color.FromHex(0xD8D2C4, 0.8f);
    public static readonly Color WallDustEnd = Color.FromHex(0xB0A898, 0f);
    public static readonly Color SceneFade = Color.FromHex(0x0B0F14);
    public static readonly Color DioramaFloor = Color.FromHex(0x34485E);
    public static readonly Color CoinGlint = Color.FromHex(0xFFFBE0);
    public static readonly Color CoinGlintEnd = Color.FromHex(0xFFE27A, 0f);
    public static readonly Color CoinEdge = Color.FromHex(0xC98A12);
    public static readonly Color CoinCounter = Color.FromHex(0x16202B, 0.8f);
    public static readonly Color Confetti1 = Color.FromHex(0xFF5C7A);
    public static readonly Color Confetti2 = Color.FromHex(0x5CC8FF);
    public static readonly Color Confetti3 = Color.FromHex(0xFFD23F);
    public static readonly Color Confetti4 = Color.FromHex(0x7DFF9A);
    // Keyboard and gamepad: the focus ring, bright over a dark band so it reads on any face.
    // Cyan, so it never reads as the map's gold ring round the next level.
    public static readonly Color FocusRing = Color.FromHex(0x52E5FF);
    public static readonly Color FocusRingShadow = Color.FromHex(0x0B0F14, 0.85f);

    // The exit's arrows and the laser posts' hazard stripes, in both schemes; and the red–green-safe
    // scheme's laser, exit and cell (HazardColours).
    public static readonly Color ExitMark = Color.FromHex(0xF4F8FF);
    public static readonly Color HazardStripes = Color.FromHex(0xFFC400);
    public static readonly Color SafeLaserBeam = Color.FromHex(0xB0004A);
    public static readonly Color SafeLaserPlate = Color.FromHex(0xB0004A, 0.22f);
    public static readonly Color SafeLaserCable = Color.FromHex(0x6E0030);
    public static readonly Color SafeFinishZone = Color.FromHex(0x005CFF, 0.9f);
    public static readonly Color SafeFinishEdge = Color.FromHex(0x00308A, 0.9f);
    public static readonly Color SafeCellFloor = Color.FromHex(0xE69F00);

    // The menu, the level map, the settings panel, the reward screen and the piggy bank.
    public static readonly Color MenuStar = Color.FromHex(0xFFC928);
    public static readonly Color MapCell = Color.FromHex(0x3C7DD9);

    /// <summary>Opaque: a locked cell shows its lock alone, not its number through the cover.</summary>
    public static readonly Color MapCover = Color.FromHex(0x1A2330);
    public static readonly Color MapStarPlace = Color.FromHex(0xFFFFFF, 0.55f);

    /// <summary>A difficulty not yet open, on the map's panel and the menu's choice.</summary>
    public static readonly Color MapLocked = Color.FromBytes(142, 142, 142);
    public static readonly Color SettingsRow = Color.FromHex(0x2E4360);
    public static readonly Color SettingsToggleOff = Color.FromHex(0x3A4656);
    public static readonly Color SettingsDim = Color.FromHex(0xA9B7C6, 0.45f);
    public static readonly Color SettingsField = Color.FromHex(0xF4F1EA);
    /// <summary>The feedback form's send button: green once the message has text, grey before and while sending.</summary>
    public static readonly Color MailSendReady = new(0f, 1f, 0f, 1f);
    public static readonly Color MailSendIdle = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color EnglishGlobe = Color.FromHex(0x7FC4FF);
    public static readonly Color RussianGlobe = Color.FromHex(0xFF8A7A);

    /// <summary>An unlit star: a dark cut-out on its backing.</summary>
    public static readonly Color RewardStarUnlit = Color.FromHex(0x10261C, 0.6f);
    public static readonly Color RewardStarBacking = Color.FromHex(0xE0A526);
    public static readonly Color PiggyBank = Color.FromHex(0xF59BB4);

    // The shop's tabs and the booster icons: white when open or ready, dimmed while a booster runs.
    public static readonly Color ShopTabActive = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color ShopTabInactive = Color.FromBytes(188, 164, 164, 255);
    public static readonly Color BoosterIconIdle = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color BoosterIconDimmed = Color.FromBytes(255, 255, 255, 150);

    /// <summary>The magnet's reach on the floor, faint so the coins under it show.</summary>
    public static readonly Color MagnetField = new(0.35f, 0.6f, 1f, 0.22f);

    // The level editor: the selection and the pieces with problems.
    public static readonly Color EditorSelection = Color.FromHex(0x4FC3FF, 0.95f);
    public static readonly Color EditorProblem = Color.FromHex(0xFF3B3B, 0.95f);
}
