/*
 * Holds the exact strings by which sprites are looked up in the atlas, so that other code refers
 * to a symbol and not to a literal. Single sprites and short animation frames are constants; names
 * that depend on a number are built by small formatting methods, which check no range. When the
 * class is initialised, BuildAll joins both kinds into All: first the hand-written constants, then
 * the names of each character in turn. A sprite added here therefore has to go into BuildAll as
 * well, or All will not contain it.
 */
namespace Runnel.Game.Composition;

/// <summary>
/// Names of the sprites in the atlas (assets/sprites/atlas.json); the art tool makes every one of them.
/// Character c has a body, a face, a portrait and the parts 4c to 4c+3: 4c a single piece (a tail),
/// 4c+1 the arm pair, 4c+2 the leg pair, 4c+3 the top pair (ears, horns or comb).
/// </summary>
public static class SpriteNames
{
    /// <summary>How many characters the atlas holds.</summary>
    public const int CharacterCount = 20;

    /// <summary>Parts per character: single, arm pair, leg pair, top pair.</summary>
    public const int PartsPerCharacter = 4;

    /// <summary>
    /// The constants' values are compiled into the code that uses them, so after changing one,
    /// rebuild every assembly that refers to it. The text has to match the atlas entry exactly.
    /// </summary>
    public const string Ground = "ground";
    public const string Spikes = "spikes";
    public const string SpringIdle = "spring_idle";
    public const string SpringBounce = "spring_bounce";
    public const string GoalPole = "goal_pole";
    /// <summary>
    /// These three frames can also be reached through GoalFlag(0) to GoalFlag(2). The constant and
    /// the method spell the name separately, so renaming a sequence means changing both; the same
    /// holds for the other numbered sequences below.
    /// </summary>
    public const string GoalFlag0 = "goal_flag_0";
    public const string GoalFlag1 = "goal_flag_1";
    public const string GoalFlag2 = "goal_flag_2";
    public const string Coin = "coin";
    public const string CoinCollect0 = "coin_collect_0";
    public const string CoinCollect1 = "coin_collect_1";
    public const string CoinCollect2 = "coin_collect_2";
    public const string CoinCollect3 = "coin_collect_3";
    public const string EnemyWalk0 = "enemy_walk_0";
    public const string EnemyWalk1 = "enemy_walk_1";
    public const string EnemyWalk2 = "enemy_walk_2";
    public const string EnemyWalk3 = "enemy_walk_3";
    /// <summary>
    /// A sprite name, not to be confused with SoundNames.EnemyHit, which has the same identifier
    /// but the value "EnemyHit".
    /// </summary>
    public const string EnemyHit = "enemy_hit";
    public const string EnemyDie = "enemy_die";
    public const string Water = "water";
    public const string Foreground = "foreground";
    public const string BgSky = "bg_sky";
    public const string BgHillsFar = "bg_hills_far";
    public const string BgHillsNear = "bg_hills_near";
    public const string BgClouds = "bg_clouds";
    public const string BgFull = "bg_full";
    public const string FxDirt0 = "fx_dirt_0";
    public const string FxDirt1 = "fx_dirt_1";
    public const string FxDirt2 = "fx_dirt_2";
    public const string FxDirt3 = "fx_dirt_3";
    public const string FxPuff0 = "fx_puff_0";
    public const string FxPuff1 = "fx_puff_1";
    public const string FxPuff2 = "fx_puff_2";
    public const string FxPuff3 = "fx_puff_3";
    public const string FxSplash0 = "fx_splash_0";
    public const string FxSplash1 = "fx_splash_1";
    public const string FxSplash2 = "fx_splash_2";
    public const string FxSplash3 = "fx_splash_3";
    /// <summary>
    /// This sequence has three frames, 0 to 2, while dirt, puff and splash have four, so an index
    /// that suits those can run past the end here.
    /// </summary>
    public const string FxHit0 = "fx_hit_0";
    public const string FxHit1 = "fx_hit_1";
    public const string FxHit2 = "fx_hit_2";
    public const string EnemyPiece0 = "enemy_piece_0";
    public const string EnemyPiece1 = "enemy_piece_1";
    public const string EnemyPiece2 = "enemy_piece_2";
    public const string EnemyPiece3 = "enemy_piece_3";
    public const string CratePiece0 = "crate_piece_0";
    public const string CratePiece1 = "crate_piece_1";
    public const string CratePiece2 = "crate_piece_2";
    public const string CratePiece3 = "crate_piece_3";
    public const string Confetti0 = "confetti_0";
    public const string Confetti1 = "confetti_1";
    public const string Confetti2 = "confetti_2";
    /// <summary>
    /// GameIdentity.HouseAd also takes its look from this group: the panel, the plain and orange
    /// buttons with their pressed forms, and the disabled button. A change here therefore reaches
    /// the offline promotion too.
    /// </summary>
    public const string UiPanel = "ui_panel";
    public const string UiButton = "ui_button";
    public const string UiButtonPressed = "ui_button_pressed";
    public const string UiButtonOrange = "ui_button_orange";
    public const string UiButtonOrangePressed = "ui_button_orange_pressed";
    /// <summary>The warning colour: the button that confirms something that cannot be undone.</summary>
    public const string UiButtonRed = "ui_button_red";
    public const string UiButtonRedPressed = "ui_button_red_pressed";
    /// <summary>A button that cannot be pressed yet.</summary>
    public const string UiButtonDisabled = "ui_button_disabled";
    public const string UiSlot = "ui_slot";
    public const string UiSlotLocked = "ui_slot_locked";
    public const string UiHighlight = "ui_highlight";
    public const string UiWhite = "ui_white";
    public const string IconPlay = "icon_play";
    public const string IconCharacters = "icon_characters";
    public const string IconOptions = "icon_options";
    public const string IconRestart = "icon_restart";
    public const string IconClose = "icon_close";
    public const string IconSoundOn = "icon_sound_on";
    public const string IconSoundOff = "icon_sound_off";
    public const string IconLock = "icon_lock";
    public const string IconCorn = "icon_corn";
    public const string IconEnemy = "icon_enemy";
    public const string IconNew = "icon_new";
    public const string MeterFrame = "meter_frame";
    public const string MeterBar = "meter_bar";
    public const string CornMeter = "corn_meter";
    public const string CornMeterBack = "corn_meter_back";
    public const string TutorialJump = "tutorial_jump";
    public const string TutorialBounce = "tutorial_bounce";
    /// <summary>
    /// The game's own icon, which GameIdentity.HouseAd shows in the offline promotion; it is not
    /// one of the "icon_" names above.
    /// </summary>
    public const string Icon = "icon";

    /// <summary>
    /// Characters count from 0, so c runs from 0 to CharacterCount - 1, which is 19. A value
    /// outside that still returns a string, but one that All does not list.
    /// </summary>
    public static string CharacterBody(int c) => $"char_body_{c}";
    public static string CharacterFace(int c) => $"char_face_{c}";
    public static string CharacterPortrait(int c) => $"char_portrait_{c}";

    /// <summary>Entry n of the parts array: part 4c + k belongs to character c.</summary>
    public static string CharacterPart(int n) => $"char_part_{n}";

    // Frames of the numbered sequences, such as EnemyWalk(2) = "enemy_walk_2".
    public static string EnemyWalk(int i) => $"enemy_walk_{i}";
    public static string GoalFlag(int i) => $"goal_flag_{i}";
    /// <summary>
    /// Valid for 0 to 3. The result is the atlas name, such as "coin_collect_3", and is unrelated
    /// to the sound SoundNames.CoinCollect.
    /// </summary>
    public static string CoinCollectFrame(int i) => $"coin_collect_{i}";
    public static string FxDirt(int i) => $"fx_dirt_{i}";
    public static string FxPuff(int i) => $"fx_puff_{i}";
    public static string FxSplash(int i) => $"fx_splash_{i}";
    /// <summary>
    /// Valid for 0 to 2 only: FxHit(3) would give "fx_hit_3", a name that is not in All.
    /// </summary>
    public static string FxHit(int i) => $"fx_hit_{i}";
    public static string EnemyPiece(int i) => $"enemy_piece_{i}";
    public static string CratePiece(int i) => $"crate_piece_{i}";
    /// <summary>
    /// Valid for 0 to 2, unlike the enemy and crate pieces, which go up to 3.
    /// </summary>
    public static string Confetti(int i) => $"confetti_{i}";

    /// <summary>Every sprite name the game may ask for, the indexed character sprites included.</summary>
    public static readonly IReadOnlyList<string> All = BuildAll();

    /// <summary>
    /// Runs once, from the initialiser of All. It reads only constants and the formatting methods,
    /// so it does not depend on where All stands among the static members.
    /// </summary>
    static string[] BuildAll()
    {
        // Kept by hand: nothing gathers the constants automatically, and a missing entry causes no
        // compile error.
        var list = new List<string>
        {
            Ground,
            Spikes,
            SpringIdle,
            SpringBounce,
            GoalPole,
            GoalFlag0,
            GoalFlag1,
            GoalFlag2,
            Coin,
            CoinCollect0,
            CoinCollect1,
            CoinCollect2,
            CoinCollect3,
            EnemyWalk0,
            EnemyWalk1,
            EnemyWalk2,
            EnemyWalk3,
            EnemyHit,
            EnemyDie,
            Water,
            Foreground,
            BgSky,
            BgHillsFar,
            BgHillsNear,
            BgClouds,
            BgFull,
            FxDirt0,
            FxDirt1,
            FxDirt2,
            FxDirt3,
            FxPuff0,
            FxPuff1,
            FxPuff2,
            FxPuff3,
            FxSplash0,
            FxSplash1,
            FxSplash2,
            FxSplash3,
            FxHit0,
            FxHit1,
            FxHit2,
            EnemyPiece0,
            EnemyPiece1,
            EnemyPiece2,
            EnemyPiece3,
            CratePiece0,
            CratePiece1,
            CratePiece2,
            CratePiece3,
            Confetti0,
            Confetti1,
            Confetti2,
            UiPanel,
            UiButton,
            UiButtonPressed,
            UiButtonOrange,
            UiButtonOrangePressed,
            UiButtonRed,
            UiButtonRedPressed,
            UiButtonDisabled,
            UiSlot,
            UiSlotLocked,
            UiHighlight,
            UiWhite,
            IconPlay,
            IconCharacters,
            IconOptions,
            IconRestart,
            IconClose,
            IconSoundOn,
            IconSoundOff,
            IconLock,
            IconCorn,
            IconEnemy,
            IconNew,
            MeterFrame,
            MeterBar,
            CornMeter,
            CornMeterBack,
            TutorialJump,
            TutorialBounce,
            Icon,
        };
        // Adds seven names per character, 140 for the 20 characters. Raising CharacterCount
        // extends All by itself, but the atlas then needs the new sprites.
        for (var c = 0; c < CharacterCount; c++)
        {
            list.Add(CharacterBody(c));
            list.Add(CharacterFace(c));
            list.Add(CharacterPortrait(c));
            // Part numbers run on across characters: character 0 has 0 to 3, character 3 has 12 to
            // 15, and the last, 19, ends at 4 × 19 + 3 = 79. Changing PartsPerCharacter shifts the
            // numbers of every character after the first.
            for (var k = 0; k < PartsPerCharacter; k++) list.Add(CharacterPart(PartsPerCharacter * c + k));
        }
        return list.ToArray();
    }
}
