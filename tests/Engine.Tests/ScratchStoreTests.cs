using BusBay.Engine.Core;
using BusBay.Engine.Storage;

namespace BusBay.Engine.Tests;

/// <summary>A scratch layer over the saved settings: what is written while it is open is read back, never saved, and
/// gone when it closes.</summary>
public class ScratchStoreTests
{
    [Fact]
    public void Writes_in_scratch_are_read_back_never_reach_the_file_and_go_with_the_layer()
    {
        using var dir = new TempFolder();
        var store = SavedSettings.Open(dir.Path, new Log());
        store.SetInt("TotalScore", 120);
        store.SetInt("lvl3", 1);
        byte[] file = File.ReadAllBytes(dir.File("settings.json"));

        store.BeginScratch();
        Assert.True(store.InScratch);
        store.BeginBatch();
        store.SetInt("TotalScore", 70);
        store.SetInt("lvl4", 1);
        store.SetInt("Stars_lvl4", 3);
        store.EndBatch();
        Assert.Equal(70, store.GetInt("TotalScore"));
        Assert.Equal(1, store.GetInt("lvl4"));
        Assert.Equal(1, store.GetInt("lvl3"));
        Assert.Equal(70, store.Snapshot()["TotalScore"]);
        Assert.Equal(file, File.ReadAllBytes(dir.File("settings.json")));

        store.EndScratch();
        Assert.False(store.InScratch);
        Assert.Equal(120, store.GetInt("TotalScore"));
        Assert.Equal(0, store.GetInt("lvl4"));
        Assert.False(store.Snapshot().ContainsKey("Stars_lvl4"));
        store.Dispose();
        Assert.Equal(file, File.ReadAllBytes(dir.File("settings.json")));

        // What was written before and after the layer is saved as ever.
        var again = SavedSettings.Open(dir.Path, new Log());
        Assert.Equal(120, again.GetInt("TotalScore"));
        again.SetInt("TotalScore", 130);
        again.Dispose();
        using var third = SavedSettings.Open(dir.Path, new Log());
        Assert.Equal(130, third.GetInt("TotalScore"));
    }
}
