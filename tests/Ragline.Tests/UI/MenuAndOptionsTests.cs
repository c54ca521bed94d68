/*
 * Drives the menu and the options screen from the outside and compares what the widgets show with
 * what the preferences hold. Most tests build a whole game in a MatchFixture, click buttons by
 * name or tap keys, then run frames or seconds of engine time before checking. Language files,
 * synthesized music, the music box and key bindings are tested without that fixture, with a
 * PreferenceScope where preferences are needed. Steps inside a test build on each other: a click
 * leaves the language, switch or key that the next check starts from, so they cannot be reordered
 * freely.
 */
using System.Numerics;
using Ragline.Content;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class MenuAndOptionsTests
{
    /// <summary>
    /// Inactive objects are searched too, because the options panel and other screens are hidden
    /// while their components are wanted. A missing component comes back as null behind the "!",
    /// and shows up as a null reference where the test first uses it.
    /// </summary>
    private static T Find<T>(MatchFixture m) where T : class => m.Engine.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// Goes from the button's name to its "Caption" child and that child's label. A renamed button
    /// or caption therefore breaks the tests with a null reference, not with a failed comparison.
    /// </summary>
    private static Label CaptionOf(MatchFixture m, string button) => m.Engine.ActiveScene.Find(button)!.FindChild("Caption")!.GetComponent<Label>()!;

    // ------------------------------------------------------------ languages

    [Fact]
    public void TheShippedLanguageFilesReadWithoutAProblemAndEnglishComesFirst()
    {
        var library = LanguageLibrary.Shipped;
        Assert.Empty(library.Problems);
        // The order is part of the contract: a position in this list is the language index used
        // elsewhere, so 0 is "en", 2 is "fr" and 5 is "ru". The stored-index test below depends on
        // it.
        Assert.Equal(new[] { "en", "es", "fr", "de", "pt", "ru" }, library.All.Select(l => l.Code));
        Assert.Equal("English", library.All[0].Name);
        Assert.Empty(library.All[0].Texts);                                   // English is the keys themselves
        Assert.Contains((int)'я', library.Letters);                           // the font is told the files' letters
        Assert.Contains((int)'ç', library.Letters);
    }

    [Fact]
    public void ALanguageFileThatBreaksARuleIsLeftOutOrLosesOnlyTheBrokenText()
    {
        // Six files, seven problems: "xx" loses two texts but stays, and the other five files are
        // refused with one problem each. "Kill {0}" is accepted for "Kill {0} enemies" because the
        // hole {0} is kept, while "Lvl" drops the hole of "Level {0}".
        var library = LanguageLibrary.Read(new[]
        {
            ("xx.json", """{"code":"xx","name":"Good","order":3,"texts":{"Shop":"Shoppe","Level {0}":"Lvl","Kill {0} enemies":"Kill {0}","Jump":" "}}"""),
            ("yy.json", """{"code":"zz","name":"Wrong file","texts":{}}"""),
            ("broken.json", """{"code":"broken","name":"""),
            ("dup.json", """{"code":"dup","name":"Twice","texts":{"Shop":"a","Shop":"b"}}"""),
            ("typo.json", """{"code":"typo","name":"Typo","text":{}}"""),
            ("noname.json", """{"code":"noname","name":"","texts":{}}"""),
        });
        Assert.Equal(new[] { "en", "xx" }, library.All.Select(l => l.Code));  // English even without its file
        Assert.Equal(new Dictionary<string, string> { ["Shop"] = "Shoppe", ["Kill {0} enemies"] = "Kill {0}" }, library.All[1].Texts);
        var problems = string.Join("\n", library.Problems);
        Assert.Equal(7, library.Problems.Count);
        Assert.Contains("xx.json: \"Level {0}\" has other numbered holes", problems);
        Assert.Contains("xx.json: \"Jump\" is blank", problems);
        Assert.Contains("yy.json: its code \"zz\" is not its file name", problems);
        Assert.Contains("broken.json: not a language file", problems);
        Assert.Contains("dup.json: not a language file", problems);
        Assert.Contains("typo.json: not a language file", problems);
        Assert.Contains("noname.json: the language has no name", problems);
    }

    /// <summary>
    /// An index outside 0 to 5 wraps round the six languages: 6 * 3 + 1 is 19, which leaves 1,
    /// "es", and -1 goes to the last one, 5, "ru". A plain remainder in C# would leave -1 as it is.
    /// </summary>
    [Theory]
    [InlineData(0, "en", "Shop")]
    [InlineData(2, "fr", "Boutique")]
    [InlineData(5, "ru", "Магазин")]
    [InlineData(6 * 3 + 1, "es", "Tienda")]      // the old build wrapped an index past its six languages
    [InlineData(-1, "ru", "Магазин")]
    public void AnIndexStoredByAnOlderBuildIsReadOnceAndRewrittenAsTheCode(int index, string code, string shop)
    {
        using var m = new MatchFixture();
        // The old format is an integer under the same "Language" key that now holds a string, so
        // the value has to be set before the first text is looked up.
        m.Prefs.SetInt("Language", index);
        Assert.Equal(shop, Texts.Get("Shop"));
        // The "?" default would come back if the integer were still stored or nothing were, so
        // this proves that the code itself was written.
        Assert.Equal(code, m.Prefs.GetString("Language", "?"));
        Assert.Equal(code, PersistenData.LanguageCode);
    }

    [Fact]
    public void LanguageZeroShowsTheWordingItselfAndAnUnknownCodeShowsEnglishButStaysStored()
    {
        using var m = new MatchFixture();
        Assert.Equal("Deal {0} damage", Texts.Get("Deal {0} damage"));
        Assert.Equal("Deal 7000 damage", Texts.Format("Deal {0} damage", 7000));
        m.Prefs.SetString("Language", "tlh");                                  // a language this build does not have
        // An unknown code falls back to index 0, whose texts are the keys. The stored "tlh" must
        // survive the lookups, unlike an old integer, which is replaced.
        Assert.Equal(0, Texts.Current);
        Assert.Equal("Shop", Texts.Get("Shop"));
        Assert.Equal("tlh", m.Prefs.GetString("Language", "?"));
        // Written straight to the store, past the options screen. The next lookup must already
        // answer in German, so a language kept in memory has to notice the change.
        m.Prefs.SetString("Language", "de");
        Assert.Equal("Laden", Texts.Get("Shop"));
    }

    [Fact]
    public void TheLanguageButtonCyclesBackToTheFirstAndReLabelsTheOpenScreensAtOnce()
    {
        using var m = new MatchFixture();
        var options = Find<OptionsUI>(m);
        m.Click("Options");
        Assert.Equal("English", options.lbLanguage!.Text);
        Assert.Equal("PLAY", CaptionOf(m, "Play").Text);

        m.Click("Language");
        // One click moves from index 0 to 1. The index, the stored code, the options' own label
        // and the captions of other screens must then agree without a frame being run in between.
        Assert.Equal(1, PersistenData.Language);
        Assert.Equal("es", m.Prefs.GetString("Language", "?"));
        Assert.Equal("Español", options.lbLanguage.Text);
        Assert.Equal("JUGAR", CaptionOf(m, "Play").Text);                 // the hidden menu too
        Assert.Equal("Nivel 1", m.Game.lbLevelOutMenu!.Text);
        Assert.Equal("Opciones", options.Panel!.FindChild("Window")!.FindChild("Title")!.GetComponent<Label>()!.Text);
        // The label goes on with the key bound to the action, so just its translated beginning is
        // compared.
        Assert.StartsWith("Saltar:", options.keyLabels[(int)KeyAction.Jump]!.PlainText);

        // Starts at 2 because one click has already led to index 1. With six languages these are
        // four clicks, ending on index 5, the last.
        for (int i = 2; i < Texts.Count; i++) m.Click("Language");
        Assert.Equal(LanguageLibrary.Shipped.All[^1].Name, options.lbLanguage.Text);
        m.Click("Language");                                                // past the last: the first again
        Assert.Equal(0, PersistenData.Language);
        Assert.Equal("English", options.lbLanguage.Text);
        Assert.Equal("PLAY", CaptionOf(m, "Play").Text);
    }

    // ------------------------------------------------------------ sound, music, controls mode

    [Fact]
    public void TheMenusBackgroundFightSoundsUnderItsMusicAndAMatchsFightAboveIt()
    {
        // The stickman from StickmanTemplate is passed in so that the demo fighters land real
        // blows, whose sounds this test measures.
        using var m = new MatchFixture(stickman: StickmanTemplate.Create());
        // The output keeps a log instead of playing: Played holds the clip names and Volumes the
        // loudness at the same index.
        var audio = (NullAudioOutput)m.Engine.Audio;
        (float music, float effects) Loudest(int from)
        {
            // Returns the loudest music and the loudest other sound logged from the given index
            // on, told apart by the "music_" prefix. A kind that was not played stays at 0, which
            // is why the menu's effects are checked to be above 0 first.
            float music = 0f, effects = 0f;
            for (int i = from; i < audio.Played.Count; i++)
            {
                if (audio.Played[i].StartsWith("music_", StringComparison.Ordinal)) music = Math.Max(music, audio.Volumes[i]);
                else effects = Math.Max(effects, audio.Volumes[i]);
            }
            return (music, effects);
        }

        m.Engine.RunSeconds(8f);
        var menu = Loudest(0);
        Assert.True(menu.effects > 0f, "the menu's demo fight made no sound");
        Assert.True(menu.effects < 0.5f * menu.music, $"menu: effects at {menu.effects}, music at {menu.music}");

        // The log is not cleared between the two measurements, so its length marks where the
        // match's sounds begin. Without this mark the menu's sounds would count for the match too.
        int before = audio.Played.Count;
        m.StartFighting();
        m.Engine.RunSeconds(8f);
        float fight = Loudest(before).effects;
        Assert.True(fight > menu.effects * 2f, $"a match's fight at {fight}, the menu's at {menu.effects}");
        Assert.True(fight >= menu.music, $"a match's fight at {fight} under the music's {menu.music}");
    }

    [Fact]
    public void SwitchesMoveTheirKnobsAndTheMusicStopsAndStartsWithItsSwitch()
    {
        using var m = new MatchFixture();
        var options = Find<OptionsUI>(m);
        var music = Find<MusicBox>(m);
        Assert.Equal(OptionsUI.KnobOn, options.soundTransform!.LocalPosition);
        Assert.True(music.IsPlaying);

        m.Click("Options");
        m.Click("Sound");
        Assert.False(PersistenData.Sound);
        Assert.Equal(OptionsUI.KnobOff, options.soundTransform.LocalPosition);
        m.Click("Music");
        Assert.False(PersistenData.Music);
        Assert.Equal(OptionsUI.KnobOff, options.musicTransform!.LocalPosition);
        Assert.False(music.IsPlaying);
        // A second of updates would reveal a music box that starts its next clip although the
        // switch is off.
        m.Engine.RunSeconds(1f);
        Assert.False(music.IsPlaying);                                      // and it stays off
        m.Click("Music");
        Assert.True(music.IsPlaying);

        Assert.Equal(OnScreenControlsMode.Auto, ControlsOption.Mode);
        m.Click("ControlsMode");
        Assert.Equal(OnScreenControlsMode.Always, ControlsOption.Mode);
        // The default given is 0, so a mode that was not stored cannot pass for 1. Three clicks in
        // total lead back to Auto, which makes a cycle of three modes.
        Assert.Equal(1, m.Prefs.GetInt(ControlsOption.PrefKey, 0));
        m.Click("ControlsMode");
        m.Click("ControlsMode");
        Assert.Equal(OnScreenControlsMode.Auto, ControlsOption.Mode);
        Assert.Equal("Auto", options.lbControls!.Text);
    }

    [Fact]
    public void TheMusicBoxPlaysItsClipsInACycleAndStaysSilentWithoutClips()
    {
        using var prefs = new PreferenceScope();
        var engine = new Engine(3);
        // 2205 samples at 22050 a second last 0.1 s, short enough to hear a whole cycle in a few
        // frames.
        var clip = new SoundClip("c", new short[2205], 22050);   // a tenth of a second
        var box = new SceneObject("Music").AddComponent<MusicBox>();
        box.clips = new[] { clip, clip, clip };
        var empty = new SceneObject("Silent").AddComponent<MusicBox>();
        engine.ActiveScene.Add(box.Owner);
        engine.ActiveScene.Add(empty.Owner);
        engine.RunFrame(1f / 60f);
        // The piece it starts with is not assumed, so the later checks count from it modulo 3:
        // from 2 the expected indices are 0, 1 and then 2 again.
        int first = box.currentIndex;
        // The waits put the checks a little past 0.1, 0.2 and 0.3 s, inside the second, third and
        // fourth clip. Waits of exactly one clip would sit on the change itself.
        engine.RunSeconds(0.12f);
        Assert.Equal((first + 1) % 3, box.currentIndex);
        engine.RunSeconds(0.1f);
        Assert.Equal((first + 2) % 3, box.currentIndex);
        engine.RunSeconds(0.1f);
        Assert.Equal(first, box.currentIndex);
        Assert.False(empty.IsPlaying);
        // Without clips there is no index to play and no length to take a remainder by; both calls
        // must return quietly.
        empty.PlayMusic(3);
        empty.OnMusicChange(true);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void TheSynthesizedPiecesAreAudibleDistinctAndBarelyClip()
    {
        var clips = MusicSynth.Clips;
        Assert.True(clips.Length >= 3);
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.InRange(c.Length, 10f, 30f);
            double sum = 0;
            int clipped = 0;
            foreach (short v in c.Samples)
            {
                // Widened to double before multiplying and adding, since two samples at full scale
                // already exceed an int: 2 * 32768 * 32768 is 2147483648.
                sum += (double)v * v;
                // Math.Abs of the smallest short throws an overflow, so the sample is made an int
                // first.
                if (Math.Abs((int)v) >= 30000) clipped++;
            }
            double rms = Math.Sqrt(sum / c.Samples.Length);
            Assert.InRange(rms, 2000, 15000);
            // Fewer than one sample in a thousand may come near full scale: a clip of 220500
            // samples may hold 219 of them.
            Assert.True(clipped < c.Samples.Length / 1000, $"{c.Name}: {clipped} clipped samples");
            Assert.Equal(0, c.Samples[0]);                                  // starts from silence: no click
        }
    }

    // ------------------------------------------------------------ keys

    [Fact]
    public void BindingAKeyTakenByAnotherActionSwapsTheTwoAndNavigationKeysAreRefused()
    {
        using var prefs = new PreferenceScope();
        Assert.Equal(Key.J, KeyBindings.Get(KeyAction.Attack));
        Assert.True(KeyBindings.Bind(KeyAction.Attack, Key.K));
        Assert.Equal(Key.K, KeyBindings.Get(KeyAction.Attack));
        // K belonged to Drop, so Attack takes K and Drop receives J. The swap leaves no action
        // without a key and no key with two actions.
        Assert.Equal(Key.J, KeyBindings.Get(KeyAction.Drop));
        foreach (var reserved in new[] { Key.Escape, Key.Enter, Key.Tab, Key.Up, Key.Left })
            Assert.False(KeyBindings.Bind(KeyAction.Jump, reserved));
        Assert.Equal(Key.W, KeyBindings.Get(KeyAction.Jump));
        // Goes round Bind, which would refuse Escape. Get must therefore check what it reads too,
        // and fall back to the default W.
        prefs.Store.SetInt("KeyJump", (int)Key.Escape);                   // damaged or hand-edited
        Assert.Equal(Key.W, KeyBindings.Get(KeyAction.Jump));
        KeyBindings.ResetAll();
        Assert.Equal(Key.J, KeyBindings.Get(KeyAction.Attack));
    }

    [Fact]
    public void AKeyRowWaitsForTheNextKeyEscapeCancelsAndTheMatchObeysTheNewKey()
    {
        using var m = new MatchFixture();
        var options = Find<OptionsUI>(m);
        m.Click("Options");
        m.Click("KeyJump");
        Assert.Equal(KeyAction.Jump, options.Rebinding);
        Assert.Contains("...", options.keyLabels[(int)KeyAction.Jump]!.PlainText);
        // The row that is waiting takes the Escape first. It ends the waiting and leaves the panel
        // open with its bindings unchanged; a later Escape, with no row waiting, closes the panel.
        m.Tap(Key.Escape);
        Assert.Null(options.Rebinding);
        Assert.True(m.Engine.Ui.Navigator.ActiveScope?.Owner == options.Panel, "Escape while waiting does not close the options");
        Assert.Equal(Key.W, KeyBindings.Get(KeyAction.Jump));

        m.Click("KeyJump");
        m.Tap(Key.Down);                                                    // a navigation key is passed over
        Assert.Equal(KeyAction.Jump, options.Rebinding);
        m.Tap(Key.J);                                                       // the attack key: the two swap
        Assert.Null(options.Rebinding);
        Assert.Equal(Key.J, KeyBindings.Get(KeyAction.Jump));
        Assert.Equal(Key.W, KeyBindings.Get(KeyAction.Attack));
        Assert.Equal(Key.J, (Key)m.Prefs.GetInt("KeyJump", 0));
        Assert.EndsWith("J", options.keyLabels[(int)KeyAction.Jump]!.PlainText);

        m.Tap(Key.Escape);                                                  // closes the options
        Assert.False(options.Panel!.ActiveSelf);
        m.StartFighting();
        var player = m.Player;
        // A jump needs ground under the player, so the flag is set by hand and jumpTick is cleared
        // to count from 0. The flag is set again before J, because the frame in between may have
        // changed it.
        player.isGrounded = true;
        player.jumpTick = 0;
        m.Tap(Key.W);                                                       // W attacks now, and jumps no more
        Assert.Equal(0, player.jumpTick);
        player.isGrounded = true;
        m.Tap(Key.J);
        Assert.Equal(1, player.jumpTick);
    }

    // ------------------------------------------------------------ the menu's fight

    [Fact]
    public void TheMenuFightNeverKillsFallenFightersComeBackAndWeaponsComeAtLevelTwelve()
    {
        using var m = new MatchFixture();
        var visual = Find<MenuVisualEffectController>(m);
        Assert.Equal(4, visual.demoPlayers.Length);
        for (int i = 0; i < 4; i++)
        {
            // Fighter i gets layer 9 + i, so four fighters fill layers 9 to 12.
            var p = visual.demoPlayers[i];
            Assert.Equal("DemoPlayer" + i, p.Owner.Name);
            Assert.Equal(9 + i, p.Owner.Layer);
            Assert.False(p.characterHealth!.CanTakeDamage);
            // the outfit is worn before the respawn, so the health follows the outfit worn now
            Assert.Equal(100f * (1f + p.activeOutfit!.hpModifier / 100f), p.characterHealth.maxHealth, 3);
            // hpModifier is a percentage: 20 would give 100 * 1.2 = 120, and the fighter must
            // begin with all of it.
            Assert.Equal(p.characterHealth.maxHealth, p.characterHealth.currentHealth);
        }
        m.Engine.RunSeconds(6f);
        Assert.All(visual.demoPlayers, p => Assert.True(p.isAlive));

        var faller = visual.demoPlayers[2];
        faller.Owner.Position += new Vector3(0f, -30f, 0f);
        // Thirty units down lies below FallOutHeight, and two frames are enough for the controller
        // to notice and bring the fighter back. The count of 1 also shows that none of the others
        // fell during the six seconds before.
        m.Engine.RunFrames(2);
        Assert.Equal(1, visual.returns);
        Assert.True(faller.mainRig!.Position.Y > MenuVisualEffectController.FallOutHeight);

        // about six menus in ten arm a fighter, always at level 12
        int armed = 0, total = 0;
        for (int round = 0; round < 60; round++)
        {
            // Rebuilds the menu's fight, and weaponCreated must then hold this round's weapons
            // alone; if it kept the old ones, the share below would run far past 0.7. Sixty rounds
            // of four fighters give 240 chances, so 120 to 168 weapons pass.
            visual.ShowVisualMenu(false);
            foreach (var w in visual.weaponCreated!)
            {
                Assert.Equal(12, w.Level);
                armed++;
            }
            total += 4;
        }
        Assert.InRange(armed / (float)total, 0.5f, 0.7f);

        m.StartFighting();
        Assert.False(visual.visualObject!.ActiveSelf);
        Assert.Empty(visual.weaponCreated!);
    }

    [Fact]
    public void MoreThanFourDemoFightersAreLeftOutRatherThanPutOnTheBoundaryLayer()
    {
        using var m = new MatchFixture();
        var visual = Find<MenuVisualEffectController>(m);
        // The fifth entry is the first fighter once more. If it were set up as number 4 it would
        // move to layer 9 + 4 = 13, and the range check would fail for both entries.
        visual.demoPlayers = visual.demoPlayers.Concat(new[] { visual.demoPlayers[0] }).ToArray();
        Assert.Equal(4, visual.DemoCount);
        visual.ShowVisualMenu(false);
        Assert.All(visual.demoPlayers, p => Assert.InRange(p.Owner.Layer, 9, 12));
    }

    [Fact]
    public void OpeningTheOptionsHidesTheMenuBlursTheFightAndSilencesItClosingRebuildsTheMenu()
    {
        using var m = new MatchFixture();
        var visual = Find<MenuVisualEffectController>(m);
        var menu = Find<MenuUI>(m);
        var coins = m.Game.shopcoin!.coinTopRight!;
        // The state before the click is checked as well, so that the checks after it prove a
        // change and not a value that was there from the start.
        Assert.True(visual.CanPlaySound());
        Assert.True(coins.ActiveSelf);
        m.Click("Options");
        Assert.False(menu.outmenu!.ActiveSelf);
        Assert.True(m.Engine.Camera.Blur);
        Assert.False(visual.CanPlaySound());
        Assert.False(coins.ActiveSelf);                                // it would cover the close button
        m.Tap(Key.Escape);
        Assert.True(menu.Panel!.ActiveSelf);
        Assert.False(m.Engine.Camera.Blur);
        Assert.True(visual.CanPlaySound());
        Assert.True(coins.ActiveSelf);
    }

    [Fact]
    public void WhileTheMenuSlidesInTheTitleNeverCrossesPlay()
    {
        using var m = new MatchFixture();
        var menu = Find<MenuUI>(m);
        var title = menu.Panel!.FindChild("Title")!.GetComponent<Label>()!;
        var play = m.Engine.ActiveScene.Find("Play")!.GetComponent<Button>()!;
        // Two seconds let the first entrance finish, so the position read next is the title's
        // resting place.
        m.Engine.RunSeconds(2f);
        var rest = title.Owner.LocalPosition;
        m.Game.LoadMenu(false);
        m.Engine.RunFrames(12);                                             // rebuilt again mid-entrance
        // The second rebuild catches the title on its way. Taking that half-way position as the
        // resting place would make the title end in the wrong spot, which the last check would
        // show.
        m.Game.LoadMenu(true);
        bool moved = false;
        for (int frame = 0; frame < 150; frame++)
        {
            m.Engine.RunFrame(MatchFixture.Frame);
            var t = title.LayoutRect;
            var p = play.LayoutRect;
            // Y grows upwards and the rectangle does not include the button's scale, so the height
            // is scaled here: a foot at 100, a height of 60 and a scale of 0.5 put the top at 130.
            float playTop = p.Y + p.H * play.Owner.LocalScale.Y;
            Assert.True(t.Y > playTop, $"frame {frame}: the title's foot at {t.Y} is below PLAY's top at {playTop}");
            // Remembers whether the title left its resting place at all; without an entrance the
            // loop would pass and prove nothing.
            moved |= title.Owner.LocalPosition != rest;
        }
        Assert.True(moved);
        Assert.Equal(rest, title.Owner.LocalPosition);
    }
}
