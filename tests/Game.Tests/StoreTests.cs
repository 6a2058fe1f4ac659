/*
 * Tests the bus shop in the garage scene from the outside: each test fills a settings store,
 * builds the app on it through Open, loads the scene in a Harness, presses buttons and compares
 * the Store script with what the settings then hold. The bus on display and the coin total live in
 * the static fields Store.counter and Store.totalCoins, which outlast a scene, so loading the
 * garage has to reset the counter. ShowBus relies on that reset, and AssertShown then checks the
 * whole display for one bus.
 */
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Scenes;

namespace BusBay.Game.Tests;

/// <summary>
/// xUnit runs the tests of one class one after another by default, which these need because they
/// share the static Store fields.
/// </summary>
public class StoreTests
{
    /// <summary>
    /// Both messages are compared character by character with store.info.Text, spelling included,
    /// so they must change together with the game's text.
    /// </summary>
    private const string LowBalance = "You Have Less Coins..!";
    private const string Thanks = "You Have Successfully Purchaased The Bus..!";

    /// <summary>
    /// Without a store the app gets fresh in-memory settings, so nothing carries over from another
    /// test.
    /// </summary>
    private static Harness Open(SavedSettings? store = null, string scene = "Garage")
    {
        var app = BusBayGame.Create(store ?? SavedSettings.InMemory());
        // Registered before the load below, so that a test can ask for this variant by name and
        // meet the n == 1 cases.
        app.Scenes.Add("GarageSingle", s => GarageScene.Build(s, 1));
        var h = new Harness(app);
        h.Load(scene);
        return h;
    }

    /// <summary>
    /// Fills the settings before the app exists, so the garage finds the coins and owned buses
    /// already there when it loads.
    /// </summary>
    private static Harness Open(Action<SavedSettings> stored)
    {
        var store = SavedSettings.InMemory();
        stored(store);
        return Open(store);
    }

    private static Store StoreOf(Harness h) => h.Script<Store>();

    /// <summary>
    /// Moves by pressing Right index times, so it must start from bus 0, as it does right after a
    /// load. The check on the counter stops a test that started elsewhere or ran past the last bus.
    /// </summary>
    private static void ShowBus(Harness h, int index)
    {
        for (int i = 0; i < index; i++) h.Press("Store.Right");
        Assert.Equal(index, Store.counter);
    }

    /// <summary>Everything the display shows for an owned bus, or for one for sale at its price.</summary>
    private static void AssertShown(Harness h, int index, bool owned)
    {
        var store = StoreOf(h);
        // Exactly one bus model may be active; a leftover one from the previous index fails here.
        for (int i = 0; i < store.Bus.Length; i++) Assert.Equal(i == index, store.Bus[i].ActiveSelf);
        var face = store.btnBuy.GetComponent<Image>()!;
        var buy = store.btnBuy.GetComponent<Button>()!;
        if (owned)
        {
            Assert.Equal("OWNED", store.ownedText.Text);
            Assert.Equal("", store.BusPrice.Text);
            Assert.True(store.btnSelect.ActiveSelf);
            Assert.Same(store.ownedSprite, face.Sprite);
            // The buy button's image stays in use as the owned badge, so the button itself must be
            // disabled to keep an owned bus from being bought again.
            Assert.False(buy.Enabled);
            Assert.False(buy.CanPress);
        }
        else
        {
            Assert.Equal("", store.ownedText.Text);
            Assert.Equal(store.Price[index].ToString(System.Globalization.CultureInfo.InvariantCulture), store.BusPrice.Text);
            Assert.False(store.btnSelect.ActiveSelf);
            Assert.Same(store.buySprite, face.Sprite);
            Assert.True(buy.CanPress);
        }
    }

    [Fact]
    public void First_launch_shows_bus_zero_owned_and_no_coins()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        // Spoils the time scale and, on the next line, the static counter before loading, so the
        // checks for 1 and 0 prove that the scene resets them rather than finding them at their
        // defaults.
        app.Clock.TimeScale = 0.01f;
        Store.counter = 4;
        var h = new Harness(app).Load("Garage");
        var store = StoreOf(h);

        Assert.Equal(1f, app.Clock.TimeScale);
        Assert.Equal(0, Store.counter);
        AssertShown(h, 0, owned: true);
        Assert.Equal("0", store.coinText.Text);
        Assert.Equal(0, Store.totalCoins);
        Assert.False(store.btnLeft.ActiveSelf);
        Assert.True(store.btnRight.ActiveSelf);
        Assert.Equal("", store.info.Text);
        Assert.True(store.music.IsPlaying);
        Assert.Equal(BusModels.Count, store.Bus.Length);
        for (int i = 0; i < store.Bus.Length; i++) Assert.Equal(BusModels.Price(i), store.Price[i]);

        // A steady garage frame (turntable, orbit camera, showroom) allocates nothing and fails no script.
        h.Seconds(1f);
        // The second played above lets one-time allocations happen before counting starts. The
        // count covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, app.ScriptErrors);
    }

    [Theory]
    [InlineData(1, null, 0, false)]   // no key: for sale
    [InlineData(2, "Bus2", 2, false)] // only 1 means owned
    [InlineData(2, "Bus2", 1, true)]
    [InlineData(3, "Bus3", -1, false)]
    [InlineData(0, "Bus0", 0, true)]  // bus 0 is owned whatever its key holds
    [InlineData(0, "Bus0", 7, true)]
    public void A_bus_is_owned_only_when_its_key_holds_one(int index, string? key, int value, bool owned)
    {
        var h = Open(s =>
        {
            if (key is not null) s.SetInt(key, value);
            s.SetInt("TotalScore", 42);
        });
        ShowBus(h, index);
        AssertShown(h, index, owned);
        Assert.Equal("42", StoreOf(h).coinText.Text);
        Assert.Equal(42, Store.totalCoins);
    }

    /// <summary>
    /// Balances are given relative to the price, so the cases hold if the price changes. With -1
    /// the balance is price - 1 and must stay so; coinsLeft is not read in that case.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]    // exactly the price: bought, nothing left
    [InlineData(37, true, 37)]
    [InlineData(-1, false, -1)] // one coin short: nothing changes
    public void Buying_bus_one(int coinsOverPrice, bool bought, int coinsLeft)
    {
        int price = BusModels.Price(1);
        var h = Open(s => s.SetInt("TotalScore", price + coinsOverPrice));
        ShowBus(h, 1);
        h.Press("Store.Buy");
        var store = StoreOf(h);

        Assert.Equal(bought ? Thanks : LowBalance, store.info.Text);
        Assert.Equal(bought ? 1 : 0, h.Stored("Bus1"));
        Assert.Equal(bought ? coinsLeft : price + coinsOverPrice, h.Stored("TotalScore"));
        Assert.Equal(h.Stored("TotalScore").ToString(System.Globalization.CultureInfo.InvariantCulture), store.coinText.Text);
        AssertShown(h, 1, owned: bought);

        // Brackets the message's two seconds: still shown after 1.8, gone by 2.1.
        h.Seconds(1.8f);
        Assert.NotEqual("", store.info.Text);
        h.Seconds(0.3f);
        Assert.Equal("", store.info.Text);
    }

    [Fact]
    public void A_purchase_survives_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "busbay-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = SavedSettings.Open(dir, new Log());
            first.SetInt("TotalScore", 500);
            var h = Open(first);
            ShowBus(h, 1);
            h.Press("Store.Buy");
            Assert.Equal(1, h.Stored("Bus1"));

            // Opens the same folder again with no explicit save in between, so the purchase must
            // already have reached the disk.
            var again = Open(SavedSettings.Open(dir, new Log()));
            Assert.Equal((500 - BusModels.Price(1)).ToString(System.Globalization.CultureInfo.InvariantCulture), StoreOf(again).coinText.Text);
            ShowBus(again, 1);
            AssertShown(again, 1, owned: true);
            // The extra step lets the scene change take effect before the name is read.
            again.Press("Store.Select").Step();
            Assert.Equal("ModeSelection", again.Scene.Name);
            Assert.Equal(1, Store.counter);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("Garage")]
    [InlineData("GarageSingle")]
    public void The_index_stops_at_both_ends_and_the_button_past_the_end_hides(string scene)
    {
        var h = Open(scene: scene);
        var store = StoreOf(h);
        int n = store.Bus.Length;
        Assert.Equal(n > 1, store.btnRight.ActiveSelf);

        // Calls the method directly because the button hides at the end. From 0, n - 1 calls reach
        // the last bus and the other three must leave the index there.
        for (int i = 0; i < n + 2; i++) store.Right();
        h.Step();
        Assert.Equal(n - 1, Store.counter);
        Assert.False(store.btnRight.ActiveSelf);
        Assert.Equal(n > 1, store.btnLeft.ActiveSelf);
        // With a single bus the last one is bus 0, which is owned; otherwise it has no key and is
        // for sale.
        AssertShown(h, n - 1, owned: n == 1);

        for (int i = 0; i < n + 2; i++) store.Left();
        h.Step();
        Assert.Equal(0, Store.counter);
        Assert.False(store.btnLeft.ActiveSelf);
        Assert.Equal(n > 1, store.btnRight.ActiveSelf);
        AssertShown(h, 0, owned: true);
    }

    [Fact]
    public void Two_presses_a_second_apart_with_too_few_coins_each_start_a_message()
    {
        var h = Open(s => s.SetInt("TotalScore", 10));
        ShowBus(h, 1);
        var store = StoreOf(h);
        double start = h.App.Clock.GameTime;
        h.Press("Store.Buy");
        Assert.Equal(LowBalance, store.info.Text);
        h.Seconds(1f);
        h.Press("Store.Buy");
        Assert.Equal(LowBalance, store.info.Text);
        // Each press starts its own timer without cancelling the earlier one.
        Assert.Equal(2, h.Scene.Routines.Count);

        // The first message clears 2 seconds after the first press, though the second press came later.
        Assert.True(h.StepUntil(() => store.info.Text == "", 1.5f));
        // The presses come about 0 and 1 seconds in, so the timers end near 2 and 3. The range
        // leaves room for whole frames, and the second routine is still pending here.
        double cleared = h.App.Clock.GameTime - start;
        Assert.InRange(cleared, 1.95, 2.1);
        Assert.Equal(1, h.Scene.Routines.Count);
        h.Seconds(1.2f);
        Assert.Equal("", store.info.Text);
        Assert.Equal(0, h.Scene.Routines.Count);
        Assert.Equal(0, h.Stored("Bus1"));
        Assert.Equal(10, h.Stored("TotalScore"));
    }

    [Fact]
    public void Reopening_after_selecting_bus_three_shows_bus_zero()
    {
        // Bus 3 must be owned, or its Select button would be hidden.
        var h = Open(s => s.SetInt("Bus3", 1));
        ShowBus(h, 3);
        AssertShown(h, 3, owned: true);
        h.Press("Store.Select").Step();
        Assert.Equal("ModeSelection", h.Scene.Name);
        Assert.Equal(3, Store.counter);

        h.Load("Garage");
        Assert.Equal(0, Store.counter);
        AssertShown(h, 0, owned: true);
        Assert.False(StoreOf(h).btnLeft.ActiveSelf);
        h.Press("Store.Back").Step();
        Assert.Equal("MainMenu", h.Scene.Name);
        Assert.Equal(0, Store.counter);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void Music_plays_only_when_the_setting_is_zero(int music, bool plays)
    {
        var h = Open(s => s.SetInt("Music", music));
        AudioSource source = StoreOf(h).music;
        Assert.Equal(plays, source.IsPlaying);
        // Clip and loop are set even when the music is off; the setting decides playback alone.
        Assert.NotNull(source.Clip);
        Assert.True(source.Loop);
    }

    [Fact]
    public void The_showroom_follows_the_bus_on_display()
    {
        var h = Open(s => s.SetInt("TotalScore", 0));
        ShowBus(h, 2);
        Assert.Equal(BusModels.Name(2).ToUpperInvariant(), h.Text("BusName"));
        Assert.True(h.IsActive("Paint2"));
        Assert.False(h.IsActive("Paint0"));
        Assert.True(h.IsActive("LockedHint"));
        Assert.True(h.IsActive("PriceIcon"));
        h.Press("Store.Left");
        h.Press("Store.Left");
        Assert.Equal(BusModels.Name(0).ToUpperInvariant(), h.Text("BusName"));
        Assert.False(h.IsActive("LockedHint"));
        Assert.False(h.IsActive("PriceIcon"));
        // The orbit camera circles the bus on display.
        Assert.Same(h.Object("Stand0"), h.Scene.FindWithTag("Player"));
    }
}
