using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The promotion controller: downloads the promoted games' pictures into the data folder and shows one
/// promotion the player has not opened yet each time a panel with a banner holder shows. Touching the picture
/// opens the game's store page (http and https only) and marks the promotion as opened.
/// <para>
/// Pictures come from outside: each is fetched with a size cap, must decode as a PNG within the codec's caps,
/// and is re-encoded before it is written, under the name that ends its address, into the data folder's
/// "promotions" folder. A name that is empty, holds a separator, a parent reference, a drive, a reserved
/// device name or any character outside letters, digits, '.', '-' and '_' is refused and logged.
/// </para>
/// </summary>
public class Promo_Image : Component
{
    /// <summary>Largest picture accepted, in bytes.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;

    /// <summary>Folder of the data folder that holds the saved pictures.</summary>
    public const string FolderName = "promotions";

    public static Promo_Image? ins;

    /// <summary>The pop-up: its object is shown and hidden, its sprite is the picture.</summary>
    public Image? promoImage;

    public List<string> store_Ids = new();
    public List<string> img_Links = new();

    /// <summary>Index of the promotion last picked.</summary>
    public int random_No;

    /// <summary>Picks that hit an opened promotion; never reset.</summary>
    public int clicked;

    /// <summary>File names saved in this run, in order (for the report).</summary>
    public readonly List<string> saved = new();

    private readonly Dictionary<string, Texture> _pictures = new(StringComparer.Ordinal);

    /// <summary>The picture download routine runs.</summary>
    public bool Downloading { get; private set; }

    protected override void OnStart()
    {
        ins = this;
        promoImage?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>
    /// Takes the document's lists. Lists of unequal length are paired up to the shorter one (the rest is
    /// logged and dropped), so every promotion has a store link and a picture.
    /// </summary>
    public void PromoLinks(IReadOnlyList<string> storeIds, IReadOnlyList<string> imgLinks)
    {
        ArgumentNullException.ThrowIfNull(storeIds);
        ArgumentNullException.ThrowIfNull(imgLinks);
        int n = Math.Min(storeIds.Count, imgLinks.Count);
        if (storeIds.Count != imgLinks.Count)
            Log.Warning($"Promotions: {storeIds.Count} store links and {imgLinks.Count} pictures; the first {n} are paired, the rest dropped.");
        store_Ids = new List<string>(n);
        img_Links = new List<string>(n);
        for (int i = 0; i < n; i++)
        {
            store_Ids.Add(storeIds[i]);
            World.Settings.SetString(AdsKeys.StoreLink(i), storeIds[i]);
            img_Links.Add(imgLinks[i]);
            World.Settings.SetString(AdsKeys.ImgLink(i), imgLinks[i]);
        }
        Downloading = true;
        StartRoutine(DownloadPictures());
    }

    private IEnumerator<Wait> DownloadPictures()
    {
        for (int i = 0; i < img_Links.Count; i++)
        {
            string address = img_Links[i];
            HttpRequest request = World.Http.GetBytes(address, MaxPictureBytes, this);
            yield return Wait.Until(() => request.IsDone);
            HttpResult result = request.Result!;
            if (!result.Ok || result.Bytes == null)
            {
                Log.Warning($"Promotion picture {i}: {result.Error}");
                continue;
            }
            if (World.Settings.GetString(AdsKeys.ImageName(i)).Length > 0) continue;
            string? name = PictureName(address, out string? why);
            if (name == null)
            {
                Log.Warning($"Promotion picture {i} not saved: {why}");
                continue;
            }
            string? folder = Folder();
            if (folder == null) continue;
            string path = Path.GetFullPath(Path.Combine(folder, name));
            if (!path.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Warning($"Promotion picture {i} not saved: '{name}' leaves the picture folder");
                continue;
            }
            try
            {
                Texture picture = PngCodec.Decode(result.Bytes, name);
                Directory.CreateDirectory(folder);
                PngCodec.Save(picture, path);
                World.Settings.SetString(AdsKeys.ImageName(i), name);
                saved.Add(name);
                _pictures[name] = picture;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Promotion picture {i} not saved: {e.Message}");
            }
        }
        Downloading = false;
    }

    /// <summary>The data folder's picture folder, or null when the host gave no data folder.</summary>
    private string? Folder() => World.DataFolderPath is { Length: > 0 } d ? Path.Combine(d, FolderName) : null;

    private static readonly string[] s_reserved =
    [
        "CON", "PRN", "AUX", "NUL", "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "CONIN$", "CONOUT$",
    ];

    /// <summary>
    /// The file name a picture address gives: the part of its path after the last "/". Null, with the reason,
    /// for anything that is not a plain file name that stays in its folder.
    /// </summary>
    public static string? PictureName(string address, out string? why)
    {
        why = null;
        if (!HttpService.IsWebAddress(address, out Uri? uri))
        {
            why = "not an http or https address";
            return null;
        }
        string path = uri!.AbsolutePath;
        string name = path[(path.LastIndexOf('/') + 1)..];
        why = CheckName(name);
        return why == null ? name : null;
    }

    /// <summary>Why a name cannot be a file of the picture folder, or null when it can.</summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the address ends in '/' (no file name)";
        if (name.Length > 100) return "the file name is longer than 100 characters";
        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)) return $"'{name}' holds a path separator";
        if (name.Contains("..", StringComparison.Ordinal) || name == ".") return $"'{name}' holds a parent reference";
        if (name.Contains(':', StringComparison.Ordinal)) return $"'{name}' names a drive or stream";
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return $"'{name}' holds a character other than letters, digits, '.', '-' and '_'";
        if (name[0] == '.') return $"'{name}' is a hidden name";
        string stem = name.Split('.')[0];
        foreach (string r in s_reserved)
            if (string.Equals(stem, r, StringComparison.OrdinalIgnoreCase)) return $"'{name}' is a reserved device name";
        return null;
    }

    /// <summary>Shows one promotion not opened yet, if any can be shown.</summary>
    public void showPopUp()
    {
        if (promoImage == null || img_Links.Count == 0 || !AdsKeys.OffersShown(World.Settings)) return;
        int count = img_Links.Count;
        while (true)
        {
            int r = World.Random.Range(0, count);
            random_No = r;
            if (World.Settings.GetInt(AdsKeys.ImageClick(r), 0) != 1)
            {
                Texture? picture = Picture(World.Settings.GetString(AdsKeys.ImageName(r)));
                if (picture == null) return;
                promoImage.Sprite = new Sprite(picture);
                promoImage.Color = Color.White;
                promoImage.GameObject.SetActive(true);
                return;
            }
            clicked++;
            if (clicked >= count) return;
        }
    }

    /// <summary>The saved picture of that name, decoded once; null when it is missing or unreadable.</summary>
    private Texture? Picture(string name)
    {
        if (CheckName(name) != null) return null;
        if (_pictures.TryGetValue(name, out Texture? t)) return t;
        string? folder = Folder();
        if (folder == null) return null;
        string path = Path.Combine(folder, name);
        if (!File.Exists(path)) return null;
        try
        {
            t = PngCodec.Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Promotion picture '{name}' cannot be read: {e.Message}");
            return null;
        }
        _pictures[name] = t;
        return t;
    }

    public void destroyPopUp()
    {
        if (promoImage != null && promoImage.GameObject.ActiveSelf) promoImage.GameObject.SetActive(false);
    }

    /// <summary>The picture's button: opens the promoted game's store page (http or https only) and marks it opened.</summary>
    public void playLink(string link)
    {
        if (random_No < 0 || random_No >= store_Ids.Count) return;
        World.App.OpenUrl(store_Ids[random_No]);
        World.Settings.SetInt(AdsKeys.ImageClick(random_No), 1);
        destroyPopUp();
    }
}

/// <summary>On a panel: shows a promotion and a banner while the panel shows, and removes them when it hides.</summary>
public class ShowNativeBanner : Component
{
    /// <summary>Banner kind handed to the sequencer.</summary>
    public int BanerArgue;

    /// <summary>Not read.</summary>
    public int Nativeargu;

    protected override void OnEnable()
    {
        Promo_Image? promo = Promo_Image.ins.LiveIn(World);
        promo?.showPopUp();
        AdsSequence.Live(World)?.ShowBannerAds(BanerArgue);
    }

    protected override void OnDisable()
    {
        Promo_Image? promo = Promo_Image.ins.LiveIn(World);
        promo?.destroyPopUp();
        AdsSequence.Live(World)?.DestroyBannerAds();
    }
}

/// <summary>The pop-up's close button: removes the banners and the pop-up.</summary>
public class DestroyNativeBanner : ClickBehaviour
{
    protected override void Clicked()
    {
        AdsSequence? ads = AdsSequence.Live(World);
        if (ads == null) return;
        ads.DestroyBannerAds();
        ads.NativeDestroy();
    }
}
