using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Overlay;

/// <summary>
/// The desktop's pause menu and game keys. Escape, P or the gamepad's Start opens the menu
/// (Resume, Restart level, Sound on/off, Quit), which suspends the game through the path of
/// minimising (<see cref="Application.Suspend"/>); the same keys close it. Up/Down choose a
/// button, Enter, Space or the gamepad's A presses it; the mouse clicks them. At any time M mutes
/// and unmutes, - and = step the volume, R restarts the level. Words come from
/// <see cref="PauseMenuText.Current"/>. Main thread only; runs in the headless host too, so
/// synthetic keys drive it in tests.
/// </summary>
public sealed class PauseMenu : Component
{
    private static readonly Color Ink = new(0.13f, 0.15f, 0.22f);
    private static readonly Color Plain = new(0.9f, 0.91f, 0.95f);
    private static readonly Color Chosen = new(1f, 0.78f, 0.3f);

    private Main? _main;
    private SceneObject _panel = null!;
    private Text _title = null!, _levelLine = null!, _starsLine = null!, _volumeLine = null!, _keys = null!;
    private readonly List<(Button button, Image image, Text label)> _buttons = new();
    private int _selected;

    /// <summary>The menu is on screen (and the game suspended).</summary>
    public bool IsOpen => _panel.ActiveSelf;

    private SoundToast? _toast;
    private RectTransform? _card;

    /// <summary>Index of the chosen button: 0 Resume, 1 Restart level, 2 Sound, 3 Quit.</summary>
    public int Selected => _selected;

    /// <summary>The level line ("Level N"); other lines about the level may be added under it.</summary>
    public Text LevelLine => _levelLine;

    /// <summary>Under the level line: the best stars won on this level so far ("☆☆☆" before a win).</summary>
    public Text StarsLine => _starsLine;

    /// <summary>The label of button <paramref name="index"/> as shown.</summary>
    public string ButtonLabel(int index) => _buttons[index].label.Value;

    /// <summary>The key lines as shown.</summary>
    public string KeysText => _keys.Value;

    /// <summary>Adds the menu over the game, on its own canvas above the game's UI.</summary>
    public static PauseMenu Create(Main? main)
    {
        var root = new SceneObject("PauseMenu");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        root.AddComponent<RectTransform>().Stretch();
        var menu = root.AddComponent<PauseMenu>();
        menu._main = main;
        menu.Build(root);
        menu._toast = SoundToast.Create(root);
        return menu;
    }

    private void Build(SceneObject root)
    {
        var words = PauseMenuText.Current;
        _panel = Stretch("Panel", root);
        // The dimmer takes the pointer too, so a click beside the card does not steer the ball.
        _panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var card = Node("Card", _panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1500));
        _card = card.GetComponent<RectTransform>();
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = new Color(0.97f, 0.95f, 0.88f);
        cardImage.CornerRadius = 56;
        _title = Label(Node("Title", card, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 120)), words.Title, 84, Ink);
        _levelLine = Label(Node("Level", card, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(800, 70)), "", 52, Ink);
        _starsLine = Label(Node("LevelStars", card, new Vector2(0.5f, 1f), new Vector2(0, -266), new Vector2(800, 44)), "", 40, new Color(0.85f, 0.55f, 0.05f));
        string[] labels = [words.Resume, words.Restart, words.SoundOn, words.Quit];
        Action[] actions = [Resume, RestartFromMenu, ToggleMute, Application.Quit];
        for (int i = 0; i < labels.Length; i++)
        {
            var o = Node("Button" + i, card, new Vector2(0.5f, 1f), new Vector2(0, -350 - i * 150), new Vector2(640, 120));
            var image = o.AddComponent<Image>();
            image.CornerRadius = 60;
            var b = o.AddComponent<Button>();
            int index = i;
            var action = actions[i];
            b.OnClick.AddListener(() => { _selected = index; action(); });
            var label = Label(Stretch("Label", o), labels[i], 48, Ink);
            _buttons.Add((b, image, label));
        }
        _volumeLine = Label(Node("Volume", card, new Vector2(0.5f, 1f), new Vector2(0, -940), new Vector2(800, 60)), "", 40, Ink);
        var keys = Node("Keys", card, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(840, 380));
        _keys = Label(keys, string.Join("\n", words.KeyLines), 34, new Color(0.3f, 0.32f, 0.4f));
        _panel.SetActive(false);
    }

    /// <summary>Escape, P or a gamepad's start button opens the menu, or resumes when it is open.</summary>
    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.Escape) || Keyboard.WasPressed(Key.P) || Keyboard.WasPressed(Key.GamepadStart))
        {
            if (IsOpen) Resume();
            else Open();
        }
        else if (IsOpen)
        {
            if (Keyboard.WasPressed(Key.Up) || Keyboard.WasPressed(Key.W)) Select(_selected - 1);
            if (Keyboard.WasPressed(Key.Down) || Keyboard.WasPressed(Key.S)) Select(_selected + 1);
            // Alt+Enter is the window's fullscreen key, not a press of the chosen button.
            bool alt = Keyboard.IsDown(Key.LeftAlt) || Keyboard.IsDown(Key.RightAlt);
            if ((Keyboard.WasPressed(Key.Enter) && !alt) || Keyboard.WasPressed(Key.Space) || Keyboard.WasPressed(Key.GamepadA))
                _buttons[_selected].button.Click();
        }
        if (Keyboard.WasPressed(Key.M)) ToggleMute();
        if (Keyboard.WasPressed(Key.Minus) || Keyboard.WasTyped('-')) StepVolume(-1);
        if (Keyboard.WasPressed(Key.Equal) || Keyboard.WasTyped('+')) StepVolume(+1);
        if (Keyboard.WasPressed(Key.R)) RestartFromMenu();
        if (IsOpen) HudLayout.FitDialog(_card);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => SdkOverlay.DimBanner(this, false);

    /// <summary>Shows the menu and suspends the game.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _selected = 0;
        _panel.SetActive(true);
        HudLayout.FitDialog(_card);
        Refresh();
        Application.Suspend(true);
        SdkOverlay.DimBanner(this, true);
    }

    /// <summary>Hides the menu and resumes the game.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        _panel.SetActive(false);
        Application.Suspend(false);
        SdkOverlay.DimBanner(this, false);
    }

    private void RestartFromMenu()
    {
        if (_main is null || !_main.TryRestartLevel()) return;
        Resume();
    }

    private void ToggleMute()
    {
        SoundSettings.Muted = !SoundSettings.Muted;
        Refresh();
        _toast?.Show();
    }

    private void StepVolume(int direction)
    {
        SoundSettings.StepVolume(direction);
        Refresh();
        _toast?.Show();
    }

    /// <summary>The sound notice that M and the volume keys show.</summary>
    public SoundToast? Toast => _toast;

    private void Select(int index)
    {
        _selected = (index % _buttons.Count + _buttons.Count) % _buttons.Count;
        Refresh();
    }

    /// <summary>Rewrites the menu's words and highlight; only on a change, so an open menu allocates nothing per frame.</summary>
    private void Refresh()
    {
        if (!IsOpen) return;
        var words = PauseMenuText.Current;
        _title.Value = words.Title;
        _levelLine.Value = words.LevelLine((_main?.Level ?? 0) + 1);
        _starsLine.Value = LevelStars.Text(LevelStars.BestOf(_main?.LevelManager?.SceneObject.Name ?? ""));
        _buttons[0].label.Value = words.Resume;
        _buttons[1].label.Value = words.Restart;
        _buttons[2].label.Value = SoundSettings.Muted ? words.SoundOff : words.SoundOn;
        _buttons[3].label.Value = words.Quit;
        _keys.Value = string.Join("\n", words.KeyLines);
        _volumeLine.Value = words.VolumeLine(SoundSettings.VolumePercent);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].image.Color = i == _selected ? Chosen : Plain;
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    private static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    private static Text Label(SceneObject o, string value, float size, Color color)
    {
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }
}
