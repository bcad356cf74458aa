using System.Globalization;

namespace Croc.Game;

/// <summary>
/// Every key of stored progress in the settings store (case-sensitive), with the default a read supplies where
/// it matters. Keys built at run time are a prefix followed by a decimal number without leading zeros or a
/// separator ("AttackCount" and 1 make AttackCount1): see <see cref="Numbered"/>. Skins, hats and collection
/// packs are stored under their designer-set names, which come from the scene data, not from here.
/// </summary>
public static class SettingsKeys
{
    // Player growth (int).

    /// <summary>The player's level (read default 1).</summary>
    public const string Level = "Level";

    /// <summary>The player's maximum health (read default 75).</summary>
    public const string HP = "HP";

    /// <summary>The player's maximum mana (read default 50).</summary>
    public const string MP = "MP";

    /// <summary>Experience towards the next level (read default 0).</summary>
    public const string Exp = "Exp";

    /// <summary>Experience needed for the next level (read default 50).</summary>
    public const string MaxExp = "MaxExp";

    /// <summary>Capacity of the hunger bar (read default 30).</summary>
    public const string EatStat = "EatStat";

    /// <summary>Capacity of the thirst bar (read default 30).</summary>
    public const string DrinkStat = "DrinkStat";

    // Campaign, tutorial and daily missions.

    /// <summary>1-based number of the level picked in the level selection.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>The same number, written with <see cref="CurrentLevel"/>; the catalogue marks that level done.</summary>
    public const string Complete = "Complete";

    /// <summary>Index of the campaign quest after the last one completed (written, never read).</summary>
    public const string CurrentQuest = "CurrentQuest";

    /// <summary>1 once the tutorial was finished or skipped.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>Daily-mission state: 0 none under way, 1 chosen for the next gameplay scene, 2 completed.</summary>
    public const string DM_Progress = "DM_Progress";

    /// <summary>Index of the daily mission to play next.</summary>
    public const string Current_DM = "Current_DM";

    /// <summary>Date of the last daily reset (text; read default: today).</summary>
    public const string C_Date = "C_Date";

    /// <summary>
    /// The stunt level chosen for the next gameplay scene (1-based; 0 none). Only the stunt selection writes a
    /// stunt's number; the main menu and the campaign's level selections put it back to 0.
    /// </summary>
    public const string Stunt = "Stunt";

    /// <summary>Prefix of a stunt's best star count (StuntStars1 for stunt 1; 0 until it was finished).</summary>
    public const string StuntStarsPrefix = "StuntStars";

    /// <summary>Prefix of a stunt's best time in tenths of a second of play (StuntBest1 for stunt 1; 0 until it was finished).</summary>
    public const string StuntBestPrefix = "StuntBest";

    /// <summary>Read as "the campaign was finished"; nothing writes it.</summary>
    public const string GameEnd = "GameEnd";

    /// <summary>Spelled with a lower-case c and never written: a different key from <see cref="CurrentQuest"/>.</summary>
    public const string currentQuest = "currentQuest";

    // Appearance.

    /// <summary>Index of the chosen skin.</summary>
    public const string setTexture = "setTexture";

    /// <summary>Index of the chosen hat.</summary>
    public const string setHat = "setHat";

    /// <summary>Set to 0 when the customisation screen opens; never read.</summary>
    public const string setP = "setP";

    // Attacks, hints, kid care, collections.

    /// <summary>Prefix of a magic attack's charges: "AttackCount" + attack index (read default 2).</summary>
    public const string AttackCountPrefix = "AttackCount";

    /// <summary>Super-attack charges (read default 1).</summary>
    public const string S_Atk = "S_Atk";

    /// <summary>Prefix of an in-level hint's closed flag: "info" + hint index.</summary>
    public const string InfoPrefix = "info";

    /// <summary>Care-screen rewards of items 0 to 3 (set to 4).</summary>
    public const string Cake = "Cake", Bone = "Bone", Milk = "Milk", Toy = "Toy";

    /// <summary>1 once the kid care guide showed its last step.</summary>
    public const string Care = "Care";

    /// <summary>Prefix of the videos watched towards a collection pack: "Pack" + pack index.</summary>
    public const string PackPrefix = "Pack";

    // Front end, promotion and advertising.

    /// <summary>The name the player entered (text).</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>1 after the first name was saved.</summary>
    public const string Started = "Started";

    /// <summary>1 after the language panel was shown once.</summary>
    public const string Lang = "Lang";

    /// <summary>Gate of the city world: 1 opens it (also the identifier of the pack that opens it).</summary>
    public const string Unlock = "Unlock";

    /// <summary>Index of the chosen playable character; never read.</summary>
    public const string Player = "Player";

    /// <summary>1 = free mode, 0 = campaign; never read.</summary>
    public const string FreeMode = "FreeMode";

    /// <summary>1 = city world, 0 = jungle world; never read.</summary>
    public const string Scene = "Scene";

    /// <summary>World chosen on the customisation screen: 0 campaign levels, 1 stunt levels; never read.</summary>
    public const string World = "World";

    /// <summary>1 when the demo was started from the main menu; never read.</summary>
    public const string demo = "demo";

    /// <summary>Prefixes of promotion i's store link and picture address (text).</summary>
    public const string StoreLinkPrefix = "storeLink", ImgLinkPrefix = "imgLink";

    /// <summary>Prefix of promotion i's opened flag.</summary>
    public const string ImageClickPrefix = "Imageclick_";

    /// <summary>Prefix of the file name of promotion i's downloaded picture (text).</summary>
    public const string ImageNamePrefix = "ImageName_";

    /// <summary>Prefix of ad network identifier i from the remote configuration (text).</summary>
    public const string IdPrefix = "ID_";

    /// <summary>The player's position right after it is placed at scene start (float); never read.</summary>
    public const string PlayerX = "PlayerX", PlayerY = "PlayerY", PlayerZ = "PlayerZ";

    /// <summary>The coin balance (int, never negative): reached only through <see cref="CoinWallet"/>.</summary>
    public const string Coins = "Coins";

    /// <summary>A run-time key: <paramref name="prefix"/> followed by <paramref name="number"/> in decimal.</summary>
    public static string Numbered(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
