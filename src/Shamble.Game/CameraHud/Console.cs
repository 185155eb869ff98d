using System.Numerics;
using System.Text;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Input;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Game.CameraHud;

/// <summary>
/// The in-game log console: every message of the game's log (those logged before it was made
/// too, as far as the log keeps them), in a window over everything that the backquote key or
/// <see cref="EnableConsole"/> opens and closes. It keeps the last <see cref="MaxLines"/> lines
/// and forgets older ones, so a long run never makes it grow without bound. The newest line is
/// at the bottom; the mouse wheel, Page Up, Page Down and End scroll. It pauses nothing. It lives
/// across scene loads, on its own canvas above the others.
/// </summary>
public sealed class Console : Behaviour
{
    public const int MaxLines = 500;

    /// <summary>Lines one notch of the mouse wheel scrolls.</summary>
    public const int LinesPerNotch = 3;

    public const float FontSize = 15f;

    public GameObject? Panel;
    public Text? TextObj;
    public bool consoleIsActve;

    private readonly string[] _lines = new string[MaxLines];
    private int _first;
    private int _count;
    private int _scroll; // lines back from the newest
    private bool _changed = true;
    private readonly StringBuilder _text = new();

    /// <summary>The kept text: a line break before each kept line, oldest first.</summary>
    public string Alloutput
    {
        get
        {
            var all = new StringBuilder();
            for (int i = 0; i < _count; i++)
                all.Append('\n').Append(Line(i));
            return all.ToString();
        }
    }

    /// <summary>Lines kept now.</summary>
    public int LineCount => _count;

    /// <summary>How many lines back from the newest the window shows.</summary>
    public int Scroll => _scroll;

    /// <summary>Builds the console, closed, on a canvas of its own kept across scene loads.</summary>
    public static Console Build(World world)
    {
        var canvas = world.Ui.CreateCanvas("ConsoleCanvas", sortOrder: 1000);
        world.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var panel = UiFactory.CreateImage(canvas.Transform, "ConsolePanel", new Color(0.04f, 0.05f, 0.06f, 0.88f));
        panel.AnchorMin = new Vector2(0f, 0.4f);
        panel.AnchorMax = Vector2.One;
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = new Vector2(-16f, -16f);
        var title = UiFactory.CreateText(panel.Transform, "ConsoleTitle", "", 13f, TextAlign.TopLeft);
        title.GameObject.AddComponent<Localisation.LocalizedText>().key = "Console_Title";
        title.AnchorMin = new Vector2(0f, 1f);
        title.AnchorMax = Vector2.One;
        title.Pivot = new Vector2(0.5f, 1f);
        title.AnchoredPosition = new Vector2(0f, -6f);
        title.SizeDelta = new Vector2(-20f, 18f);
        title.Color = new Color(0.6f, 0.8f, 0.6f);
        var text = UiFactory.CreateText(panel.Transform, "ConsoleText", "", FontSize, TextAlign.BottomLeft);
        text.Stretch(10f);
        text.SizeDelta = new Vector2(-20f, -44f);
        text.AnchoredPosition = new Vector2(0f, -12f);
        text.Wrap = false;
        text.Color = new Color(0.85f, 0.9f, 0.85f);
        panel.GameObject.SetActive(false);

        var console = canvas.GameObject.AddComponent<Console>();
        console.Panel = panel.GameObject;
        console.TextObj = text;
        return console;
    }

    public override void Awake()
    {
        foreach (var entry in World.Log.Recent())
            Add(entry);
    }

    public override void OnEnable() => World.Log.MessageLogged += Add;

    public override void OnDisable() => World.Log.MessageLogged -= Add;

    public override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed(Key.Backquote))
            EnableConsole();
        if (!consoleIsActve)
            return;
        int page = VisibleLines();
        int scroll = _scroll + (int)MathF.Round(input.ScrollDelta * LinesPerNotch);
        if (input.WasKeyPressed(Key.PageUp))
            scroll += page;
        if (input.WasKeyPressed(Key.PageDown))
            scroll -= page;
        if (input.WasKeyPressed(Key.End))
            scroll = 0;
        ScrollTo(scroll);
        if (_changed)
            Refresh();
    }

    /// <summary>Opens or closes the window.</summary>
    public void EnableConsole()
    {
        consoleIsActve = !consoleIsActve;
        if (Panel.Alive())
            Panel!.SetActive(consoleIsActve);
        _changed = true;
        Refresh();
    }

    /// <summary>Scrolls to <paramref name="linesBack"/> lines back from the newest, kept within what there is.</summary>
    public void ScrollTo(int linesBack)
    {
        int clamped = Math.Clamp(linesBack, 0, Math.Max(0, _count - VisibleLines()));
        if (clamped != _scroll)
        {
            _scroll = clamped;
            _changed = true;
        }
    }

    /// <summary>Shows the lines that fit the window, ending <see cref="Scroll"/> lines before the newest.</summary>
    private void Refresh()
    {
        if (!consoleIsActve || !TextObj.Alive())
            return;
        int end = _count - _scroll;
        int start = Math.Max(0, end - VisibleLines());
        _text.Clear();
        for (int i = start; i < end; i++)
        {
            if (i > start)
                _text.Append('\n');
            _text.Append(Line(i));
        }
        TextObj!.Value = _text.ToString();
        _changed = false;
    }

    private int VisibleLines()
    {
        if (!TextObj.Alive())
            return 1;
        float lineHeight = FontSize * 1.15f * TextObj!.CanvasScale;
        return Math.Max(1, (int)(TextObj.ScreenRect.Height / MathF.Max(1f, lineHeight)));
    }

    private string Line(int index) => _lines[(_first + index) % MaxLines];

    private void Add(LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => "",
        };
        foreach (var line in entry.Message.Split('\n'))
            AddLine(prefix + line.TrimEnd('\r'));
        _changed = true;
    }

    private void AddLine(string line)
    {
        if (_count < MaxLines)
        {
            _lines[(_first + _count) % MaxLines] = line;
            _count++;
        }
        else
        {
            _lines[_first] = line;
            _first = (_first + 1) % MaxLines;
        }
        // A reader scrolled back keeps looking at the same lines while new ones arrive.
        if (_scroll > 0)
            _scroll = Math.Min(_scroll + 1, Math.Max(0, _count - 1));
    }
}
