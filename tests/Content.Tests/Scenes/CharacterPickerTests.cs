/*
 * Drives the character picker headless: its two wheels, the ways to unlock a character, and the
 * layout of its arrows. Each test loads a PickerScene with stored gems, unlocks or a current
 * character, then clicks, drags or calls the picker and steps time until the movement is over.
 * Results are read from the store and from the screen, since both must agree on who is unlocked
 * and selected. Characters 0 to 11 stand on the first wheel and 12 to 18 on the second. The second
 * class measures screen rectangles instead of behaviour.
 */
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Scenes;

public sealed class CharacterPickerTests
{
    [Fact]
    public void A_fresh_install_opens_on_the_first_wheel_with_character_zero_in_front_and_the_locked_ones_dark()
    {
        using PickerScene s = PickerScene.Load();
        s.Host.Step(30);
        CharacterPicker p = s.Picker;

        Assert.Equal(0, p.activeWheel);
        Assert.Equal(0, p.SelectedIndex);
        Assert.Equal(0, s.FrontIndex());
        Assert.True(s.Shown(p.buttonChoose));
        Assert.False(s.Shown(p.buttonUnlockChar));
        Assert.False(p.buttonPrev!.Interactable);
        Assert.True(p.buttonNext!.Interactable);
        Assert.All(s.Colours(0), c => Assert.Equal(c.Own, c.Shown));
        // Characters 1 to 11 are locked on a fresh install and are shown in their own colour
        // multiplied by DarkenFactor.
        for (int i = 1; i < 12; i++)
        {
            Assert.All(s.Colours(i), c => Assert.Equal(c.Own * CharacterPicker.DarkenFactor, c.Shown));
        }

        // The second wheel's characters, 12 to 18, are not darkened even on a fresh install.
        for (int i = 12; i < 19; i++)
        {
            Assert.All(s.Colours(i), c => Assert.Equal(c.Own, c.Shown));
        }

        Assert.False(s.Store.GetBool(PrefKeys.AnimateCharButton));
        // The start must log no warning or error, apart from lines about sound clips.
        Assert.DoesNotContain(s.Host.LogSink.Entries, e => e.Level >= LogLevel.Warning && !e.Line.Contains("sound clips", StringComparison.Ordinal));
    }

    // stored character, the wheel it opens on, the character in front
    [Theory]
    [InlineData(12, 1, 12)]
    [InlineData(11, 0, 11)]
    [InlineData(18, 1, 18)]
    [InlineData(5, 0, 5)]
    [InlineData(40, 1, 18)]
    [InlineData(-3, 0, 0)]
    public void The_stored_character_opens_its_wheel_with_it_in_front(int stored, int wheel, int front)
    {
        using PickerScene s = PickerScene.Load(store => store.SetInt(PrefKeys.CurrentCharacter, stored));
        s.Host.Step(30);

        Assert.Equal(wheel, s.Picker.activeWheel);
        Assert.Equal(front, s.Picker.SelectedIndex);
        Assert.Equal(front, s.FrontIndex());
        Assert.Equal(CharSelectorSceneTitles(wheel), s.Picker.wheelTitle!.Value);
        // A wheel is brought into view by moving the camera, so the two x positions must match to
        // three decimals.
        Assert.Equal(s.Picker.wheels[wheel]!.Transform.Position.X, Camera.Main(s.Engine)!.Transform.Position.X, 3);
        // Stored values outside the range are pulled to its nearest end: 40 becomes 18 and -3
        // becomes 0. In just those rows the stored and front numbers differ, and just then a
        // warning must be logged.
        bool clamped = stored != front;
        Assert.Equal(clamped, s.Host.LogSink.Entries.Any(e => e.Line.Contains("currentCharacter", StringComparison.Ordinal) && e.Level == LogLevel.Warning));
    }

    // pixels per frame, frames dragged
    [Theory]
    [InlineData(-60f, 3)]
    [InlineData(45f, 2)]
    [InlineData(-7f, 4)]
    [InlineData(120f, 5)]
    public void A_drag_spins_the_wheel_and_it_settles_on_a_slot_with_the_front_character_selected(float dx, int frames)
    {
        using PickerScene s = PickerScene.Load();
        s.Host.Step(10);

        s.Drag(dx, frames);
        // Six seconds let the spin run out and the wheel settle before its angle is read.
        s.Host.StepSeconds(6);

        float step = 360f / 12f;
        // The remainder in C# keeps the sign of the angle, so a step is added and the remainder
        // taken again. For -31° this gives -1, then 29, which puts the wheel one degree from a
        // slot.
        float m = ((s.Picker.WheelAngle % step) + step) % step;
        // Both ends of the step count as a slot: 29.7 is as close as 0.3.
        Assert.True(m < 0.6f || step - m < 0.6f, $"wheel rests at {s.Picker.WheelAngle}°");
        Assert.Equal(s.FrontIndex(), s.Picker.SelectedIndex);
        // Character 0 was in front at the start, so this proves that the drag turned the wheel to
        // another slot.
        Assert.NotEqual(0, s.Picker.SelectedIndex);
    }

    [Fact]
    public void A_drag_of_fifty_pixels_turns_five_degrees_a_frame_and_decays()
    {
        using PickerScene s = PickerScene.Load();
        s.Host.Step(10);
        var at = new System.Numerics.Vector2(200f, 480f);
        // The first press only sets where the drag begins. The second, 50 pixels to the right and
        // one frame later, supplies the movement, at a tenth of a degree per pixel.
        s.Host.Input.Press(at);
        s.Host.Step();
        s.Host.Input.Press(at + new System.Numerics.Vector2(50f, 0f));
        s.Host.Step();

        // the turn of this frame used 5°, then the speed decayed once
        Assert.Equal(5f * 0.9f, s.Picker.wheelSpeed, 3);
    }

    [Fact]
    public void Next_and_previous_move_the_camera_and_the_buttons_between_the_wheels()
    {
        using PickerScene s = PickerScene.Load();
        CharacterPicker p = s.Picker;

        s.Click(p.buttonNext!.GameObject);
        // The camera needs time to travel, so its position is read only after 0.7 seconds.
        s.Host.StepSeconds(0.7);
        Assert.Equal(1, p.activeWheel);
        Assert.Equal(p.wheels[1]!.Transform.Position.X, Camera.Main(s.Engine)!.Transform.Position.X, 3);
        Assert.True(p.buttonPrev!.Interactable);
        Assert.False(p.buttonNext.Interactable);
        Assert.Equal(CharSelectorSceneTitles(1), p.wheelTitle!.Value);
        // Changing wheels also moves the selection, here to character 12, the first one on the
        // second wheel.
        Assert.Equal(12, p.SelectedIndex);
        Assert.False(s.Shown(p.buttonRoulette));

        // Next is pressed once more on the last wheel, where it must change nothing instead of
        // running past the end.
        s.Click(p.buttonNext.GameObject);
        Assert.Equal(1, p.activeWheel);

        s.Click(p.buttonPrev.GameObject);
        s.Host.StepSeconds(0.7);
        Assert.Equal(0, p.activeWheel);
        Assert.Equal(p.wheels[0]!.Transform.Position.X, Camera.Main(s.Engine)!.Transform.Position.X, 3);
    }

    [Fact]
    public void Unlocking_for_gems_takes_four_hundred_stores_the_character_and_brings_back_its_own_colours()
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            store.SetInt(PrefKeys.Gems, 450);
            // The current character may be one that is still locked. The picker then opens with it
            // in front and offers to unlock it, so no drag is needed.
            store.SetInt(PrefKeys.CurrentCharacter, 3);
        });
        s.Host.Step(5);
        CharacterPicker p = s.Picker;
        Assert.True(s.Shown(p.buttonUnlockChar));
        Assert.False(s.Shown(p.buttonChoose));

        s.Click(p.buttonUnlockChar);
        // The wait lets the reveal finish, so that the colours and the gem counter are read at
        // rest.
        s.Host.StepSeconds(1.5);

        Assert.Equal(50, s.Store.GetInt(PrefKeys.Gems));
        string digits = s.Store.GetString(PrefKeys.Characters);
        Assert.Equal(32, digits.Length);
        // Each position in the string stands for the character of that number, and '1' means
        // unlocked. "1001" is therefore character 0, open from the start, and character 3, just
        // bought.
        Assert.Equal("1001", digits[..4]);
        Assert.Equal(3, s.Store.GetInt(PrefKeys.CurrentCharacter));
        Assert.True(s.Shown(p.buttonChoose));
        Assert.False(s.Shown(p.buttonUnlockChar));
        Assert.Equal("50", p.coinText!.Value);
        AssertOwnColours(s, 3);
    }

    [Fact]
    public void Unlocking_for_gems_refuses_below_the_price()
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            // 399 is one gem short of the price, the closest balance that must still be refused.
            store.SetInt(PrefKeys.Gems, 399);
            store.SetInt(PrefKeys.CurrentCharacter, 2);
        });
        s.Host.Step(5);

        // BuyForGems is called directly, so its own check of the balance is tested and not only
        // the disabled button.
        s.Picker.BuyForGems();

        Assert.Equal(399, s.Store.GetInt(PrefKeys.Gems));
        Assert.False(CharacterPicker.IsCharacterAvailable(s.Store, 2));
        Assert.False(s.Picker.buttonUnlockChar!.GetComponent<Frostpeak.Platform.Interface.Button>()!.Interactable);
    }

    [Fact]
    public void The_roulette_takes_two_hundred_and_unlocks_and_stores_exactly_the_character_it_picked()
    {
        using PickerScene s = PickerScene.Load(store => store.SetInt(PrefKeys.Gems, 200), seed: 5);
        s.Host.Step(5);
        CharacterPicker p = s.Picker;

        s.Click(p.buttonRoulette);
        // Half a second in, the spin is still running, so the locked controls can be checked
        // before it ends.
        s.Host.StepSeconds(0.5);
        Assert.True(p.isRoulette);
        Assert.False(p.buttonNext!.Interactable);
        Assert.False(s.Shown(p.buttonChoose));

        // a drag during the spin is ignored
        s.Drag(80f, 3);
        s.Host.StepSeconds(4);

        Assert.False(p.isRoulette);
        Assert.Equal(0, s.Store.GetInt(PrefKeys.Gems));
        string digits = s.Store.GetString(PrefKeys.Characters);
        // Character 0 is left out because it is open from the start; what remains is what the
        // roulette unlocked.
        int[] unlocked = Enumerable.Range(1, 11).Where(i => digits[i] == '1').ToArray();
        int pick = Assert.Single(unlocked);
        // Characters 4, 6 and 8 are on this wheel but are not candidates, so the roulette may
        // never land on them.
        Assert.Contains(pick, new[] { 1, 2, 3, 5, 7, 9, 10, 11 });
        // The stored, selected and front characters must all be the one that was unlocked, so the
        // wheel cannot stop at one character while the store opens another.
        Assert.Equal(pick, s.Store.GetInt(PrefKeys.CurrentCharacter));
        Assert.Equal(pick, p.SelectedIndex);
        Assert.Equal(pick, s.FrontIndex());
        Assert.True(s.Shown(p.buttonChoose));
        Assert.True(p.buttonNext.Interactable);
        AssertOwnColours(s, pick);
    }

    // gems, availability string: the roulette refuses and takes nothing
    [Theory]
    [InlineData(199, "10000000000000000000000000000000")]
    [InlineData(1000, "11110101011100000000000000000000")]
    public void The_roulette_refuses_without_gems_or_without_a_candidate(int gems, string characters)
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            store.SetInt(PrefKeys.Gems, gems);
            // In the second row just 4, 6 and 8 are still locked on the first wheel. They are not
            // candidates, so even 1000 gems buy no spin.
            store.SetString(PrefKeys.Characters, characters);
        });
        s.Host.Step(5);

        s.Picker.UnlockRandomChar();
        // Four seconds would be enough for a whole spin, so a charge or unlock made only at its
        // end would be caught too.
        s.Host.StepSeconds(4);

        Assert.Equal(gems, s.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(characters, s.Store.GetString(PrefKeys.Characters));
        Assert.False(s.Picker.isRoulette);
    }

    [Fact]
    public void Revealing_a_character_twice_leaves_it_in_its_own_colours()
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            // 900 gems cover both purchases at 400 each.
            store.SetInt(PrefKeys.Gems, 900);
            store.SetInt(PrefKeys.CurrentCharacter, 5);
        });
        s.Host.Step(5);

        s.Picker.BuyForGems();
        s.Host.StepSeconds(1.5);
        // The unlock is taken back in the store so that the second purchase has something to buy.
        // The figure on the wheel has already been revealed, which is the case under test.
        s.Store.SetString(PrefKeys.Characters, "10000000000000000000");
        s.Picker.BuyForGems();
        s.Host.StepSeconds(1.5);

        // A reveal that brightened the colours shown, instead of returning to the character's own,
        // would overshoot the second time.
        AssertOwnColours(s, 5);
    }

    [Fact]
    public void Choosing_stores_the_character_and_leaves_for_the_gameplay_scene()
    {
        using PickerScene s = PickerScene.Load(store => store.SetInt(PrefKeys.CurrentCharacter, 14));
        // Character 14 is on the second wheel and can be chosen without an unlock stored for it.
        s.Host.Step(5);

        s.Click(s.Picker.buttonChoose);
        s.Host.StepSeconds(0.5);

        Assert.Equal(14, s.Store.GetInt(PrefKeys.CurrentCharacter));
        Assert.Equal("GamePlayScene", s.Engine.ActiveScene);
    }

    [Fact]
    public void Three_videos_unlock_a_video_character_counting_one_then_two_of_three()
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            store.SetBool(PrefKeys.ConfigInitialized, true);
            store.SetBool(PrefKeys.ConfigRVUsers, true);
            store.SetInt(PrefKeys.CurrentCharacter, 6);
        });
        CharacterPicker p = s.Picker;
        // Character 6 is offered for videos, so the video button takes the place of the gem
        // button.
        Assert.True(s.Shown(p.buttonRVChar));
        Assert.False(s.Shown(p.buttonUnlockChar));
        Assert.Equal("0/3", s.FirstText(p.buttonRVChar));

        var seen = new List<string>();
        for (int video = 0; video < 3; video++)
        {
            // The button can be pressed only once a video is ready, so each round waits for that,
            // for at most 300 steps.
            s.Host.StepUntil(() => p.buttonRVChar!.GetComponent<Frostpeak.Platform.Interface.Button>()!.Interactable, 60 * 5);
            s.Click(p.buttonRVChar);
            Assert.False(s.Shown(p.buttonRVChar));
            Assert.Equal("RVChars", s.Store.GetString(PrefKeys.AdReward));
            // The count is read before the video ends, so the wait below stops at the increase
            // that this round's video brings.
            int watched = s.Store.GetInt(PrefKeys.RVCharVideosWatchedFor(6));
            s.Host.StepUntil(() => s.Store.GetInt(PrefKeys.RVCharVideosWatchedFor(6)) > watched, 60 * 12);
            // One more step after the count is stored lets the picker update its button before the
            // text is read.
            s.Host.Step();
            seen.Add(s.Shown(p.buttonRVChar) ? s.FirstText(p.buttonRVChar) : "hidden");
        }

        // After the third video the button is gone, because the character is now unlocked.
        Assert.Equal(new[] { "1/3", "2/3", "hidden" }, seen);
        Assert.True(CharacterPicker.IsCharacterAvailable(s.Store, 6));
        s.Host.StepSeconds(1.5);
        AssertOwnColours(s, 6);
    }

    [Fact]
    public void A_video_counts_for_the_character_it_was_asked_for_even_if_the_wheel_moved_since()
    {
        using PickerScene s = PickerScene.Load(store =>
        {
            store.SetBool(PrefKeys.ConfigInitialized, true);
            store.SetBool(PrefKeys.ConfigRVUsers, true);
            store.SetInt(PrefKeys.CurrentCharacter, 8);
        });
        CharacterPicker p = s.Picker;
        s.Host.StepUntil(() => p.buttonRVChar!.GetComponent<Frostpeak.Platform.Interface.Button>()!.Interactable, 60 * 5);

        p.OnRewardedToUnlockChar();
        // The selection moves from 8 to 3 between the request and the reward. The picker must
        // remember whom the video was for, and not credit whoever is in front when it ends.
        p.SelectCharacter(p.characters[3]);
        p.RVCharVideoWatched();

        Assert.Equal(1, s.Store.GetInt(PrefKeys.RVCharVideosWatchedFor(8)));
        Assert.Equal(0, s.Store.GetInt(PrefKeys.RVCharVideosWatchedFor(3)));
    }

    [Fact]
    public void The_gems_video_pays_the_reward_and_the_picker_shows_it()
    {
        using PickerScene s = PickerScene.Load(store => store.SetInt(PrefKeys.Gems, 10));
        CharacterPicker p = s.Picker;
        s.Host.StepUntil(() => p.buttonRewardedAd!.GetComponent<Frostpeak.Platform.Interface.Button>()!.Interactable, 60 * 5);
        Assert.Equal("+75", s.FirstText(p.buttonRewardedAd));

        s.Click(p.buttonRewardedAd);
        Assert.False(s.Shown(p.buttonRewardedAd));
        s.Host.StepUntil(() => s.Store.GetInt(PrefKeys.Gems) > 10, 60 * 12);
        // Three steps are enough for the counter to leave 10 but not to reach 85, so it can be
        // caught on the way.
        s.Host.Step(3);

        // the counter counts up to the new balance rather than jumping there
        Assert.Equal(85, s.Store.GetInt(PrefKeys.Gems));
        int counting = int.Parse(p.coinText!.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(counting, 11, 84);
        s.Host.StepSeconds(Frostpeak.Game.Menus.CountingText.CountSeconds);
        Assert.Equal("85", p.coinText!.Value);
        // Once the reward is paid the button stays hidden, so the video is not offered again
        // straight away.
        Assert.False(s.Shown(p.buttonRewardedAd));
    }

    /// <summary>
    /// Compares the shown colour with the built one channel by channel, within 0.001, because a
    /// colour that has been animated back may differ by a rounding error.
    /// </summary>
    private static void AssertOwnColours(PickerScene s, int index)
    {
        foreach ((Color shown, Color own) in s.Colours(index))
        {
            Assert.True(Math.Abs(shown.R - own.R) < 1e-3f && Math.Abs(shown.G - own.G) < 1e-3f && Math.Abs(shown.B - own.B) < 1e-3f && Math.Abs(shown.A - own.A) < 1e-3f, $"shows {shown}, built {own}");
        }
    }

    /// <summary>
    /// The titles are read from the scene's own table, so a changed title does not break the tests.
    /// </summary>
    private static string CharSelectorSceneTitles(int wheel) => Frostpeak.Content.Scenes.CharSelectorScene.WheelTitles[wheel];
}

/// <summary>
/// Checks in screen pixels that the two arrows cover neither a character nor the title, for the
/// view on each wheel. Characters are measured by the projected bounds of their renderers. A
/// bounding box can be larger than the figure inside it, so the check is on the strict side.
/// </summary>
public sealed class CharacterSceneLayoutTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_wheel_arrows_stand_clear_of_every_character_and_of_the_title(int wheel)
    {
        using PickerScene s = PickerScene.Load();
        s.Host.Step(10);
        if (wheel == 1)
        {
            s.Picker.OnNext();
        }

        // The camera must have come to rest, since the projected rectangles depend on where it
        // stands.
        s.Host.StepSeconds(1.5);
        Frostpeak.Platform.Rendering.Camera camera = Frostpeak.Platform.Rendering.Camera.Main(s.Engine)!;
        // The order matters: the title check below takes the first entry as the left arrow and the
        // second as the right one.
        var arrows = new[] { s.Picker.buttonPrev!, s.Picker.buttonNext! }.Select(b => b.GameObject.RectTransform!.ScreenRect).ToArray();

        // The characters of both wheels are tested in each view, so one from the other wheel that
        // reaches into the picture is caught as well.
        foreach (GameObject character in s.Picker.characters)
        {
            foreach (Frostpeak.Platform.Rendering.Renderer r in character.GetComponentsInChildren<Frostpeak.Platform.Rendering.Renderer>())
            {
                Frostpeak.Platform.Rendering.Rect drawn = OnScreen(camera, r.WorldBounds);
                foreach (Frostpeak.Platform.Rendering.Rect arrow in arrows)
                {
                    // Two rectangles overlap only if they do so on both axes. The comparisons are
                    // strict, so edges that merely touch are allowed.
                    bool overlaps = drawn.X < arrow.XMax && arrow.X < drawn.XMax && drawn.Y < arrow.YMax && arrow.Y < drawn.YMax;
                    Assert.False(overlaps, $"{character.Name}'s {r.GameObject.Name} is drawn under an arrow");
                }
            }
        }

        Frostpeak.Platform.Rendering.Rect title = s.Picker.wheelTitle!.RectTransform!.ScreenRect;
        // The text's preferred width is in canvas units and the arrows are in pixels, so it is
        // multiplied by the canvas scale: 300 units at 1.5 are 450 pixels. Without a laid-out
        // canvas the scale is taken as 1.
        float titleWidth = s.Picker.wheelTitle.PreferredWidth * (s.Picker.wheelTitle.LaidOutCanvas?.ScaleFactor ?? 1f);
        // The text's own width, centred in its rectangle, is used because the rectangle may be
        // wider or narrower than the words drawn in it.
        float left = title.Center.X - titleWidth / 2f;
        float right = title.Center.X + titleWidth / 2f;
        Assert.True(arrows[0].XMax < left && arrows[1].X > right, "an arrow runs into the wheel's title");
    }

    /// <summary>
    /// Gives the smallest screen rectangle that holds all eight projected corners of the box. Two
    /// opposite corners would not do, since a turned or perspective view can put any of the eight
    /// at the edge.
    /// </summary>
    private static Frostpeak.Platform.Rendering.Rect OnScreen(Frostpeak.Platform.Rendering.Camera camera, Frostpeak.Platform.Rendering.Bounds b)
    {
        // The limits start inverted, so the first corner replaces both.
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the smaller or larger value on x, y and z. For i = 5,
            // binary 101, the corner is Max.X, Min.Y, Max.Z.
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            System.Numerics.Vector3 p = camera.WorldToScreenPoint(corner);
            min = System.Numerics.Vector2.Min(min, new System.Numerics.Vector2(p.X, p.Y));
            max = System.Numerics.Vector2.Max(max, new System.Numerics.Vector2(p.X, p.Y));
        }

        return Frostpeak.Platform.Rendering.Rect.FromMinMax(min, max);
    }
}
