/*
 * Drives the pause menu and the game keys through a running game built by HubFixture, using
 * synthetic keys, taps and a substitute platform input. The constructor starts a two-level game,
 * finds the menu and lets the ball roll, so each test begins in moving play with the menu closed.
 * Input takes effect only when frames run, which is why Type and the clicks are followed by calls
 * to Frames. Results are read from the menu, the level manager, Application and the log. Sound
 * settings are static, so Dispose resets them for the next test.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Input;

/// <summary>
/// The pause menu and the game keys on the real game, headless, driven by synthetic keys and
/// clicks as a player's keyboard, gamepad and mouse would.
/// </summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly Main _main;
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        SoundSettings.Load();
        _main = _f.StartGame("L01_FirstRoll", "L02_LeftRight");
        _menu = SceneManager.FindComponent<PauseMenu>() ?? throw new InvalidOperationException("no pause menu");
        _main.ReleaseStart();
        // Gets the ball moving before a test starts, so that a stopped ball later means a pause
        // and not a start still held.
        _f.Frames(30);
    }

    public void Dispose()
    {
        SoundSettings.Muted = false;
        SoundSettings.Volume = 1f;
        _f.Dispose();
    }

    /// <summary>Types a key: down for one frame, then up for one.</summary>
    private void Type(Key key)
    {
        // The key needs a frame in each state: set down and up with no frame between, the change
        // could not be seen by a reader that polls once a frame.
        InputSystem.Current.SetSyntheticKey(key, true);
        _f.Frames(1);
        InputSystem.Current.SetSyntheticKey(key, false);
        _f.Frames(1);
    }

    private Vector3 Ball => _main.LevelManager!.PlayerObj!.Position;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    public void The_pause_key_stops_the_game_and_the_same_key_resumes_it(Key key)
    {
        Type(key);
        Assert.True(_menu.IsOpen);
        Assert.True(Application.Paused);
        // Vector3 is a value type, so this is a copy of the place at the pause. Frames go on
        // running below, yet neither the ball nor the game clock may advance.
        var ball = Ball;
        double time = _f.Loop.Clock.Time;
        _f.Frames(60);
        Assert.Equal(ball, Ball);
        Assert.Equal(time, _f.Loop.Clock.Time);

        Type(key);
        Assert.False(_menu.IsOpen);
        Assert.False(Application.Paused);
        _f.Frames(30);
        Assert.NotEqual(ball, Ball);
        // The hub heard the suspension as it hears a minimised window.
        Assert.Contains(_f.Logged, l => l.Text.StartsWith("Suspended: ", StringComparison.Ordinal));
    }

    [Fact]
    public void R_rebuilds_the_level_without_reporting_a_failure()
    {
        var before = _main.LevelManager;
        Type(Key.R);
        Assert.NotSame(before, _main.LevelManager);
        Assert.NotNull(_main.LevelManager);
        // Levels count from zero here and in the log, while the menu shows the same level as
        // "Level 1". A restart by key keeps the level and leaves the failure count alone.
        Assert.Equal(0, _main.Level);
        Assert.Equal(0, _main.FailureCount);
        Assert.DoesNotContain(_f.Logged, l => l.Text.StartsWith("SendEvent: LevelFail", StringComparison.Ordinal));
        Assert.Contains(_f.Logged, l => l.Text == "RestartLevel 0");
    }

    [Fact]
    public void Restart_level_from_the_menu_rebuilds_and_resumes()
    {
        var before = _main.LevelManager;
        Type(Key.Escape);
        // The menu opens with button 0 selected, so one step down reaches button 1, restart.
        Type(Key.Down);
        Assert.Equal(1, _menu.Selected);
        Type(Key.Enter);
        Assert.NotSame(before, _main.LevelManager);
        Assert.False(_menu.IsOpen);
        Assert.False(Application.Paused);
        Assert.DoesNotContain(_f.Logged, l => l.Text.StartsWith("SendEvent: LevelFail", StringComparison.Ordinal));
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_menu_says_which()
    {
        Type(Key.M);
        Assert.True(SoundSettings.Muted);
        Assert.Equal(0f, SoundSettings.Gain);
        Type(Key.Escape);
        // Button 2 is the sound button. Its label is checked again after M is pressed with the
        // menu still open, so it must follow the setting and not only be written on opening.
        Assert.Equal(PauseMenuText.Current.SoundOff, _menu.ButtonLabel(2));
        Type(Key.M);
        Assert.False(SoundSettings.Muted);
        Assert.Equal(1f, SoundSettings.Gain);
        Assert.Equal(PauseMenuText.Current.SoundOn, _menu.ButtonLabel(2));
    }

    /// <summary>
    /// Volume starts at full, so Minus gives 90 %. Equal has nothing left to add and stays at 100
    /// %, but the notice must show all the same.
    /// </summary>
    [Theory]
    [InlineData(Key.M, true, "Sound off")]
    [InlineData(Key.Minus, false, "Volume 90 %")]
    [InlineData(Key.Equal, false, "Volume 100 %")]
    public void M_and_the_volume_keys_show_a_short_notice_of_the_sound(Key key, bool muted, string words)
    {
        var toast = _menu.Toast!;
        Assert.False(toast.Visible);
        Type(key);
        Assert.True(toast.Visible);
        Assert.Equal(words, toast.Words);
        Assert.Equal(muted, toast.ShowsMuted);
        // Turns the display time into frames at 60 a second, with two more as a margin for
        // rounding.
        _f.Frames((int)(SoundToast.ShowSeconds * 60) + 2);
        Assert.False(toast.Visible);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void The_sound_button_is_chosen_with_the_arrows_and_pressed_with_enter_space_or_a(Key press)
    {
        Type(Key.Escape);
        Type(Key.Down);
        Type(Key.Down);
        Type(press);
        Assert.True(SoundSettings.Muted);
        Assert.True(_menu.IsOpen);
        // Reloading drops what is held in memory, so the value read next shows that muting was
        // written to storage.
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt(SoundSettings.MutedKey));
    }

    [Fact]
    public void Alt_enter_in_the_menu_is_left_to_the_window_and_presses_no_button()
    {
        Type(Key.Escape);
        // Alt stays down around the whole press and release of Enter; released any earlier, part
        // of the tap would count as plain Enter. Enter alone would press resume, the selected
        // button, and close the menu.
        InputSystem.Current.SetSyntheticKey(Key.LeftAlt, true);
        Type(Key.Enter);
        InputSystem.Current.SetSyntheticKey(Key.LeftAlt, false);
        Assert.True(_menu.IsOpen);
        Assert.True(Application.Paused);
    }

    [Fact]
    public void Up_from_the_first_button_wraps_to_quit_which_asks_the_host_to_quit()
    {
        Type(Key.Escape);
        Type(Key.Up);
        // The buttons run from 0 to 3, so going up from 0 wraps to 3, quit.
        Assert.Equal(3, _menu.Selected);
        Assert.False(Application.QuitRequested);
        Type(Key.Enter);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_click_on_resume_closes_the_menu_while_the_game_is_suspended()
    {
        Type(Key.Escape);
        // Relies on child order: the first button under the menu is resume. Its centre is taken
        // after the menu has opened, when its rectangle is the one on screen.
        var resume = SceneManager.FindComponent<PauseMenu>()!.SceneObject.GetComponentsInChildren<Button>(true)[0];
        var centre = resume.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        SyntheticPointer.Tap(centre);
        _f.Frames(3);
        Assert.False(_menu.IsOpen);
        Assert.False(Application.Paused);
    }

    /// <summary>A window whose key and click went down and up again between two frames.</summary>
    private sealed class QuickPlatform : IPlatformInput
    {
        public readonly List<Key> Presses = new();
        /// <summary>
        /// Starts outside the screen and unpressed, so it touches no control until a test moves it.
        /// </summary>
        public PointerSample Mouse = new(-1, new Vector2(-10, -10), false);
        /// <summary>
        /// The press count is cleared once handed over, so one click is reported to one read only.
        /// Without that each later frame would click again.
        /// </summary>
        public void ReadPointers(List<PointerSample> samples) { samples.Add(Mouse); Mouse = Mouse with { Presses = 0 }; }
        /// <summary>
        /// Never reports a key as held, which leaves ReadKeyPresses as the only way a tap can be
        /// noticed.
        /// </summary>
        public bool IsKeyDown(Key key) => false;
        public void ReadKeyPresses(List<Key> presses) { presses.AddRange(Presses); Presses.Clear(); }
    }

    [Fact]
    public void A_key_tap_and_a_click_each_shorter_than_a_frame_open_and_close_the_menu()
    {
        var platform = new QuickPlatform();
        InputSystem.Current.Platform = platform;
        platform.Presses.Add(Key.Escape);
        _f.Frames(2);
        Assert.True(_menu.IsOpen);
        var resume = _menu.SceneObject.GetComponentsInChildren<Button>(true)[0];
        var centre = resume.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The button is reported as up although one press is counted: the click began and ended
        // between two reads.
        platform.Mouse = new PointerSample(-1, centre, false, Presses: 1);
        _f.Frames(2);
        Assert.False(_menu.IsOpen);
        Assert.False(Application.Paused);
    }

    [Fact]
    public void The_menu_names_the_level_and_shows_every_key()
    {
        Type(Key.Escape);
        Assert.Equal("Level 1", _menu.LevelLine.Value);
        var keys = _menu.KeysText;
        foreach (var name in new[] { "Esc", "P", "Start", "Enter", "A", "M", "R", "F11", "Alt+Enter", "F3", "- / =", "arrows", "d-pad", "stick" })
            Assert.Contains(name, keys);
    }

    [Fact]
    public void The_words_come_from_the_table_in_use()
    {
        // The table is static and Dispose does not restore it, so the finally block must, even
        // when an assertion fails.
        var saved = PauseMenuText.Current;
        try
        {
            PauseMenuText.Current = new PauseMenuText { Title = "暂停", Level = "关卡 {0}", Resume = "继续" };
            Type(Key.Escape);
            Assert.Equal("关卡 1", _menu.LevelLine.Value);
            Assert.Equal("继续", _menu.ButtonLabel(0));
        }
        finally
        {
            PauseMenuText.Current = saved;
        }
    }

    [Fact]
    public void The_menu_shows_the_best_stars_won_on_the_level_under_its_line()
    {
        Type(Key.Escape);
        Assert.Equal(LevelStars.Text(0), _menu.StarsLine.Value);
        // Closes the menu so that the records are made while it is shut; opening it again must
        // show the new stars.
        Type(Key.Escape);

        LevelStars.Record("L01_FirstRoll", 2);
        LevelStars.Record("L02_LeftRight", 3); // another level's record is not this one's
        Type(Key.Escape);
        Assert.Equal("★★☆", _menu.StarsLine.Value);
        Assert.Equal("Level 1", _menu.LevelLine.Value);
    }
}
