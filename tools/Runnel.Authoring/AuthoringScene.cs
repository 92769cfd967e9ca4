/*
 * Builds the level generator's window and runs its jobs from the keyboard. Compose creates the
 * labels, the legend, the strip and a pool of hidden columns, and hands them to an
 * AuthoringControl through its public fields. From then on Update waits for a key, passes it to
 * AuthoringJobs, and redraws the file list and the strip from that object's lastJobFiles and
 * lastLevel. The fields have to be filled before the first key press, because the jobs object is
 * built from the folder and the images when it is first needed.
 */
using Runnel.Engine;
using Runnel.Game.Level;
using Runnel.LevelGen;

namespace Runnel.Authoring;

/// <summary>
/// The level generator's own scene: the keys 1, 0 and 9 write the test level, convert the level images and
/// generate the automatic set into a folder under the data directory; the screen shows that folder, what the
/// last job wrote, and the last level as a strip of coloured columns.
/// </summary>
public static class AuthoringScene
{
    public const string OutputFolderName = "authoring";

    public static AuthoringControl Compose(Scene scene)
    {
        scene.rendering.background = new Color(0.13f, 0.15f, 0.19f);
        string fontPath = scene.storage.AssetPath(Path.Combine("fonts", "font.json"));
        // Without the font file the scene keeps the font it already has, so the window still
        // opens.
        if (File.Exists(fontPath)) scene.rendering.font = FontAtlas.Load(fontPath);

        string output = Path.Combine(scene.storage.dataPath, OutputFolderName);
        string imageFolder = scene.storage.AssetPath("levelimages");
        // Directory.GetFiles promises no order, so the ordinal sort gives the generator the images
        // in the same order on every machine. A missing folder counts as no images.
        string[] images = Directory.Exists(imageFolder)
            ? Directory.GetFiles(imageFolder, "*.png").OrderBy(p => p, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var control = canvas.gameObject.AddComponent<AuthoringControl>();
        // Set before anything reads control.jobs, which takes both values once and does not look
        // at them again.
        control.outputFolder = output;
        control.levelImages = images;

        Label(scene, canvas, "Title", 1780, 72, "Level generator", new Color(1f, 0.85f, 0.35f));
        var keys = Label(scene, canvas, "Keys", 1680, 40, "1   write the test level\n0   convert the level images\n9   generate 500 levels", Color.white);
        keys.rectTransform.sizeDelta = new Vector2(980, 180);
        control.folderText = Label(scene, canvas, "Folder", 1480, 32, "Output: " + output, new Color(0.7f, 0.8f, 0.9f));
        control.statusText = Label(scene, canvas, "Status", 1410, 40, "Press a key to run a job.", Color.white);
        control.filesText = Label(scene, canvas, "Files", 1340, 32, "", new Color(0.85f, 0.85f, 0.85f));
        control.filesText.rectTransform.sizeDelta = new Vector2(980, 800);

        // What the strip's colours mean.
        (int type, string name)[] legend =
        {
            (ElementCode.Ground, "ground"), (ElementCode.Gap, "gap"), (ElementCode.Spikes, "spikes"), (ElementCode.Enemy, "enemy"), (ElementCode.Spring, "spring"),
        };
        // Entries stand 196 apart: swatches at x = 50, 246, 442, 638 and 834. The last name runs
        // from 880 to 1030, which is also the strip's right edge (50 + 980), so a sixth entry
        // would need a smaller step.
        for (int i = 0; i < legend.Length; i++)
        {
            var swatch = Box(scene, canvas, "Legend" + i, new Vector2(50 + i * 196, 500), new Vector2(36, 36)).gameObject.AddComponent<Image>();
            swatch.color = AuthoringControl.ColourOf(legend[i].type);
            var name = Label(scene, canvas, "LegendName" + i, 540, 32, legend[i].name, new Color(0.85f, 0.85f, 0.85f));
            var rt = name.rectTransform;
            // Replaces the full-width place that Label gives, since five names share this row. The
            // name's top at 540 and height of 45 put it around the swatch, which spans 500 to 536.
            rt.anchoredPosition = new Vector2(96 + i * 196, 540);
            rt.sizeDelta = new Vector2(150, 45);
        }

        // The strip: one pooled column per level element, drawn over a dark band.
        var strip = Box(scene, canvas, "Strip", new Vector2(50, 120), new Vector2(980, AuthoringControl.StripHeight));
        strip.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.12f);
        control.strip = strip;
        // The pool is made once and reused for each level. ShowLevel indexes it without null
        // checks, so every slot must be filled here.
        control.columns = new Image[AuthoringControl.MaxColumns];
        for (int i = 0; i < control.columns.Length; i++)
        {
            var column = Box(scene, strip, "Column" + i, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            column.raycastTarget = false;
            column.gameObject.SetActive(false);
            control.columns[i] = column;
        }
        return control;
    }

    /// <summary>
    /// Anchors and pivot all sit at the lower left corner, so position is an offset from the
    /// parent's corner and sizeDelta is the actual size. ShowLevel depends on both when it reads
    /// the strip's width from sizeDelta and places columns from x = 0.
    /// </summary>
    static RectTransform Box(Scene scene, Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateObject(name, parent.transform).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    static Text Label(Scene scene, Canvas canvas, string name, float top, int size, string text, Color color)
    {
        var rt = Box(scene, canvas, name, new Vector2(50, top), new Vector2(980, size * 1.4f));
        // With the pivot at the upper left, top is the text's upper edge and a taller box grows
        // downwards. The default height fits one line (size 40 gives 56), so labels with several
        // lines get a larger sizeDelta from Compose.
        rt.pivot = new Vector2(0, 1);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.color = color;
        label.text = text;
        return label;
    }
}

/// <summary>Runs the generator's jobs on the keys and shows what they wrote.</summary>
public sealed class AuthoringControl : Behaviour
{
    public const int MaxColumns = 512;
    public const float StripHeight = 360f;

    public string outputFolder = "";
    public string[] levelImages = Array.Empty<string>();
    public Text folderText = null!, statusText = null!, filesText = null!;
    public RectTransform strip = null!;
    public Image[] columns = Array.Empty<Image>();

    /// <summary>
    /// Stays null until jobs is first read, because Compose sets the folder and images only after
    /// the component has been added.
    /// </summary>
    AuthoringJobs? _jobs;

    /// <summary>The jobs behind the keys; one generator, so its working list carries over as the tool's does.</summary>
    public AuthoringJobs jobs => _jobs ??= new AuthoringJobs(outputFolder, levelImages);

    protected override void Update()
    {
        // GetKeyDown is true only in the frame the key goes down, so holding a key does not repeat
        // its job.
        bool one = Input.GetKeyDown(Key.Alpha1), zero = Input.GetKeyDown(Key.Alpha0), nine = Input.GetKeyDown(Key.Alpha9);
        if (!one && !zero && !nine) return;
        try
        {
            // Done on a key press, so merely opening the window creates no folder, and inside the
            // try, so a failure here reaches the status line as well.
            Directory.CreateDirectory(outputFolder);
            jobs.Dispatch(one, zero, nine);
            statusText.text = $"Wrote {jobs.lastJobFiles.Count} file(s).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            statusText.text = "Stopped: " + e.Message;
            Debug.Log("Level generator stopped: " + e.Message);
        }
        // Also reached after a caught failure: AuthoringJobs records the files written before a
        // job stopped, and they are listed here.
        ShowFiles();
        ShowLevel(jobs.lastLevel);
    }

    void ShowFiles()
    {
        var files = jobs.lastJobFiles;
        const int shown = 18;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < files.Count && i < shown; i++) sb.Append(Path.GetFileName(files[i])).Append('\n');
        // With 500 files the list shows 18 names, then "... and 482 more" and the last name.
        if (files.Count > shown) sb.Append("... and ").Append(files.Count - shown).Append(" more, up to ").Append(Path.GetFileName(files[^1]));
        filesText.text = sb.ToString();
    }

    /// <summary>Draws each element as a column as wide as its length and as high as its height, coloured by kind.</summary>
    void ShowLevel(IReadOnlyList<LevelData> level)
    {
        int total = 0;
        // A negative length counts as zero here and in the drawing loop, so the two sums agree.
        foreach (var e in level) total += Math.Max(0, e.length);
        // Scales the whole level to the strip's width: a total length of 490 gives 2 units of
        // width per unit of length. A level without length gets 0 instead of a division by zero.
        float unit = total > 0 ? strip.sizeDelta.X / total : 0f;
        float x = 0f;
        int used = 0;
        foreach (var e in level)
        {
            // Elements beyond the pool are not drawn, but total includes them, so such a level
            // stops short of the right edge.
            if (used == columns.Length) break;
            float w = Math.Max(0, e.length) * unit;
            var column = columns[used++];
            var rt = column.gameObject.GetComponent<RectTransform>()!;
            // A gap is a flat band of 12. Other kinds get 30 plus 32 per step of height + 1,
            // clamped to 0 to 10: height 0 gives 62, -1 or lower gives 30, and 9 or higher gives
            // 350, still inside the strip's 360.
            float h = e.Kind() == ElementKind.Gap ? 12f : 30f + Math.Clamp(e.height + 1, 0, 10) * (StripHeight - 40f) / 10f;
            rt.anchoredPosition = new Vector2(x, 0);
            // Drawn one unit narrower to leave a seam between neighbours, yet at least 1 wide so
            // that short elements stay visible. x moves on by the full w, which keeps positions to
            // scale.
            rt.sizeDelta = new Vector2(Math.Max(1f, w - 1f), h);
            column.color = ColourOf(e.type);
            column.gameObject.SetActive(true);
            x += w;
        }
        // Hides the columns left over from a longer level drawn before.
        for (int i = used; i < columns.Length; i++) columns[i].gameObject.SetActive(false);
    }

    /// <summary>
    /// Legend and strip both take their colours from here, so a changed colour stays the same in
    /// both.
    /// </summary>
    public static Color ColourOf(int type) => ElementCode.KindOf(type) switch
    {
        ElementKind.Gap => new Color(0.25f, 0.55f, 0.95f),       // over the water
        ElementKind.Ground => new Color(0.45f, 0.75f, 0.3f),
        ElementKind.Spikes => new Color(0.75f, 0.75f, 0.8f),     // a spike pit
        ElementKind.Enemy => new Color(0.9f, 0.3f, 0.25f),
        ElementKind.Spring => new Color(1f, 0.8f, 0.2f),
        _ => new Color(0.4f, 0.4f, 0.4f),                        // placed as nothing
    };
}
