/*
 * Pins down how sound, picture and window settings are turned into stored integers and back. A key
 * that was never written reads as 0, so each encoding has to let 0 mean the default and give a
 * real zero, such as silence, another number. The tests write to in-memory stores, either through
 * the settings classes or straight into the keys when a value must be one the game would not write
 * itself. The last tests check the WindowPlace arithmetic that fits a remembered window to the
 * present screen.
 */
using BusBay.Engine.Storage;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>The sound, picture and window settings as the saved store holds them: 0 (never written) is always the
/// default, and a value a key cannot hold reads as the default too.</summary>
public class SettingsDecodingTests
{
    /// <summary>
    /// Valid stored values run from 1 to 101 and decode to one less. Everything else, including
    /// both integer extremes, gives the default of 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]      // never written
    [InlineData(1, 0)]
    [InlineData(51, 50)]
    [InlineData(101, 100)]
    [InlineData(102, 100)]    // out of range
    [InlineData(-5, 100)]
    [InlineData(int.MinValue, 100)]
    [InlineData(int.MaxValue, 100)]
    public void A_volume_is_stored_as_its_value_plus_one(int stored, int volume) =>
        Assert.Equal(volume, SoundSettings.Decode(stored));

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(100)]
    public void A_written_volume_reads_back_and_silence_is_not_the_default(int volume)
    {
        var store = SavedSettings.InMemory();
        SoundSettings.Write(store, SoundSettings.VolEffects, volume);
        Assert.Equal(volume, SoundSettings.Read(store, SoundSettings.VolEffects));
        // Matters most for volume 0: it is stored as 1, so silence is not mistaken for a key that
        // was never written.
        Assert.NotEqual(0, store.GetInt(SoundSettings.VolEffects));
        // The other groups are untouched.
        Assert.Equal(100, SoundSettings.Read(store, SoundSettings.VolMusic));
        Assert.Equal(100, SoundSettings.Read(store, SoundSettings.VolInterface));
    }

    [Fact]
    public void Volumes_beyond_the_scale_are_held_to_its_ends_when_written()
    {
        // The value is clamped before one is added: -20 becomes 0 and is stored as 1, 250 becomes
        // 100 and is stored as 101.
        Assert.Equal(1, SoundSettings.Encode(-20));
        Assert.Equal(101, SoundSettings.Encode(250));
    }

    [Fact]
    public void An_empty_store_reads_as_the_default_picture()
    {
        var p = PictureSettings.Read(SavedSettings.InMemory());
        // Vsync and fog are on by default, so their keys record the "off" state and 0 still means
        // the default. A render scale of 0 stands for automatic scaling.
        Assert.Equal(new PictureSettings(Fullscreen: false, Vsync: true, FrameCap.Sixty, FovOffset: 0, Fog: true, DrawDistance.Normal, RenderScale: 0), p);
        Assert.True(p.AutoScale);
        Assert.Equal(60, p.FrameRateLimit);
        Assert.Equal(1f, p.DistanceFactor);
    }

    [Fact]
    public void Every_picture_key_read_back_after_it_is_written()
    {
        // Sets each key to something other than its default, so a key that is not read shows up as
        // a difference in the record. The field of view offset of -12 is stored as 88.
        var store = SavedSettings.InMemory();
        store.SetInt("Fullscreen", 1);
        store.SetInt("VsyncOff", 1);
        store.SetInt("FrameCap", 2);
        store.SetInt("FovOffset", PictureSettings.EncodeFovOffset(-12));
        store.SetInt("FogOff", 1);
        store.SetInt("DrawDistance", 1);
        store.SetInt("RenderScale", 75);
        var p = PictureSettings.Read(store);
        Assert.Equal(new PictureSettings(true, false, FrameCap.None, -12, false, DrawDistance.Near, 75), p);
        // A limit of 0 means that the frame rate is not capped.
        Assert.Equal(0, p.FrameRateLimit);
        Assert.False(p.AutoScale);
        Assert.True(p.DistanceFactor < 1f);
    }

    /// <summary>
    /// Each case breaks one key in an otherwise empty store. Comparing the whole record shows that
    /// the bad value falls back to its default and disturbs no other setting.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen", 2)]
    [InlineData("Fullscreen", -1)]
    [InlineData("VsyncOff", 7)]
    [InlineData("FrameCap", 3)]
    [InlineData("FrameCap", -1)]
    [InlineData("FovOffset", 84)]       // −16 degrees: past the range
    [InlineData("FovOffset", 116)]      // +16
    [InlineData("FovOffset", 15)]       // the degrees themselves, not plus 100
    [InlineData("FogOff", 9)]
    [InlineData("DrawDistance", 3)]
    [InlineData("DrawDistance", int.MinValue)]
    [InlineData("RenderScale", 49)]
    [InlineData("RenderScale", 101)]
    [InlineData("RenderScale", 1)]
    [InlineData("RenderScale", -60)]
    public void An_out_of_range_picture_value_reads_as_the_default(string key, int stored)
    {
        var store = SavedSettings.InMemory();
        store.SetInt(key, stored);
        Assert.Equal(PictureSettings.Default, PictureSettings.Read(store));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(85, -15)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    [InlineData(115, 15)]
    public void The_field_of_view_offset_is_stored_as_degrees_plus_one_hundred(int stored, int degrees)
    {
        Assert.Equal(degrees, PictureSettings.DecodeFovOffset(stored));
        // Both 0 and 100 decode to no offset, but encoding gives only 100, so the way back is not
        // checked for a stored 0.
        if (stored != 0) Assert.Equal(stored, PictureSettings.EncodeFovOffset(degrees));
    }

    /// <summary>
    /// The percent needs no shift when stored: the smallest accepted value is 50, which leaves 0
    /// free for automatic scaling.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(100)]
    public void A_fixed_render_scale_is_its_percent(int percent) =>
        Assert.Equal(percent, PictureSettings.DecodeRenderScale(percent));

    [Fact]
    public void A_window_never_recorded_has_neither_size_nor_place()
    {
        var place = WindowPlace.Read(SavedSettings.InMemory());
        Assert.False(place.HasSize);
        Assert.False(place.HasPosition);
    }

    /// <summary>
    /// A place of 0, 0 and negative coordinates are both legitimate, so whether a position was
    /// recorded cannot be judged by its being zero or below.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 40, 30)]
    [InlineData(1280, 720, 0, 0)]          // at the screen's corner: recorded, not "none"
    [InlineData(800, 600, -1900, 200)]     // on a screen left of the main one
    public void A_recorded_window_reads_back_as_it_was(int w, int h, int x, int y)
    {
        var store = SavedSettings.InMemory();
        WindowPlace.Write(store, w, h, x, y);
        var place = WindowPlace.Read(store);
        Assert.True(place.HasSize);
        Assert.True(place.HasPosition);
        Assert.Equal((w, h, x, y), (place.Width, place.Height, place.X, place.Y));
    }

    [Theory]
    [InlineData(100, 720)]       // narrower than the smallest window
    [InlineData(1280, 20)]
    [InlineData(99_999, 720)]
    [InlineData(-1280, 720)]
    public void A_recorded_size_no_window_can_have_is_not_used(int w, int h)
    {
        // The keys are set directly because WindowPlace.Write refuses such sizes, as the second
        // half shows: the width key stays at 0.
        var store = SavedSettings.InMemory();
        store.SetInt(WindowPlace.WidthKey, w);
        store.SetInt(WindowPlace.HeightKey, h);
        Assert.False(WindowPlace.Read(store).HasSize);
        // And the game never writes one.
        var fresh = SavedSettings.InMemory();
        WindowPlace.Write(fresh, w, h, 0, 0);
        Assert.Equal(0, fresh.GetInt(WindowPlace.WidthKey));
    }

    /// <summary>
    /// In the fourth case the default 1280 by 720 is too wide for 1024 by 600. Nine tenths of the
    /// screen is 921.6 by 540; the default's shape at that width is 518.4 high, and dropping the
    /// fractions gives 921 by 518.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]    // fits: kept
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]  // exactly the screen
    [InlineData(2560, 1440, 1920, 1080, 1280, 720)]   // the screen got smaller: the default size
    [InlineData(1600, 900, 1024, 600, 921, 518)]      // not even the default fits: the largest that fits nine tenths
    [InlineData(1600, 900, 0, 0, 1600, 900)]          // no screen size reported: as it is
    public void A_size_that_no_longer_fits_the_screen_falls_back_to_one_that_does(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowPlace.FitSize(w, h, sw, sh));
        // Skipped when no screen size is known, since the size is then returned unchanged and
        // could not be within 0 by 0.
        if (sw > 0)
        {
            var (rw, rh) = WindowPlace.FitSize(w, h, sw, sh);
            Assert.True(rw <= sw && rh <= sh);
        }
    }

    /// <summary>
    /// Both sides are scaled by the smaller of the two ratios, and never enlarged. For 1080 by 1920
    /// in 2560 by 1440 that is 1440 / 1920 = 0.75, giving 810 by 1440. In the second case 1065.9 is
    /// cut to 1065.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2560, 1440, 810, 1440)]   // portrait on a landscape screen: the same shape, smaller
    [InlineData(1080, 1920, 1080, 1895, 1065, 1895)]  // a title bar's height short: a little narrower too
    [InlineData(3840, 1080, 2560, 1440, 2560, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]    // fits: kept
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_window_shape_asked_for_keeps_its_shape_on_a_screen_too_small_for_it(int w, int h, int rw, int rh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowPlace.FitShape(w, h, rw, rh));

    /// <summary>
    /// The whole window has to lie within the screen, not just its corner: in the second case 1200
    /// + 800 = 2000 goes past the width of 1920.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 800, 600, true)]
    [InlineData(1200, 100, 800, 600, false)]   // hangs off the right edge
    [InlineData(-10, 100, 800, 600, false)]
    [InlineData(2000, 100, 800, 600, false)]   // on a screen that is gone
    public void A_recorded_place_is_used_only_on_a_screen(int x, int y, int w, int h, bool on) =>
        Assert.Equal(on, WindowPlace.OnScreen(x, y, w, h, 0, 0, 1920, 1080));
}
