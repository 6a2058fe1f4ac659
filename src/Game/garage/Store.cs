using System.Collections;
using System.Globalization;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.UI;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Garage;

/// <summary>
/// The bus store of the garage: steps through the buses with Left and Right, buys the bus on display with coins,
/// and selects an owned bus to drive. The bus on display when Select is pressed is the one the levels use.
/// </summary>
public sealed class Store : Script
{
    /// <summary>The buses on display, one per bus index (set in the scene).</summary>
    public SceneObject[] Bus = Array.Empty<SceneObject>();

    /// <summary>Price in coins of the bus with the same index (set in the scene).</summary>
    public int[] Price = Array.Empty<int>();

    /// <summary>The price of a bus for sale; empty while the bus is owned.</summary>
    public Label BusPrice = null!;

    /// <summary>"OWNED" while the bus on display is owned; empty while it is for sale.</summary>
    public Label ownedText = null!;

    /// <summary>Purchase messages, each shown for 2 seconds.</summary>
    public Label info = null!;

    /// <summary>The player's coin total.</summary>
    public Label coinText = null!;

    /// <summary>The buy button: its image shows <see cref="buySprite"/> or <see cref="ownedSprite"/>, its button is
    /// pressable only while the bus is for sale.</summary>
    public SceneObject btnBuy = null!;

    public SceneObject btnLeft = null!;

    public SceneObject btnRight = null!;

    /// <summary>Shown only while the bus on display is owned.</summary>
    public SceneObject btnSelect = null!;

    /// <summary>The bus on display, and after Select the bus the player drives.</summary>
    public static int counter;

    /// <summary>The garage music.</summary>
    public AudioSource music = null!;

    /// <summary>The coin total as last read from the saved settings.</summary>
    public static int totalCoins;

    /// <summary>Face of the buy button while the bus on display is for sale.</summary>
    public Sprite buySprite = null!;

    /// <summary>Face of the buy button while the bus on display is owned.</summary>
    public Sprite ownedSprite = null!;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        if (Store.GetInt(Keys.Music) != 0) music.Stop();
        else music.Play();
        counter = 0;
        BusSet();
    }

    /// <summary>Shows the previous bus.</summary>
    public void Left()
    {
        if (counter > 0)
        {
            counter--;
            btnRight.SetActive(true);
        }
        if (counter == 0) btnLeft.SetActive(false);
        BusSet();
    }

    /// <summary>Shows the next bus.</summary>
    public void Right()
    {
        int last = Bus.Length - 1;
        if (counter < last)
        {
            counter++;
            btnLeft.SetActive(true);
        }
        if (counter == last) btnRight.SetActive(false);
        BusSet();
    }

    /// <summary>Buys the bus on display, or says there are too few coins.</summary>
    public void Buy()
    {
        int price = Price[counter];
        if (totalCoins < price)
        {
            StartRoutine("LowBalance");
            BusSet();
            return;
        }
        Store.SetInt(Keys.Bus(counter), 1);
        Store.SetInt(Keys.TotalScore, Balance.Minus(Store.GetInt(Keys.TotalScore), price));
        StartRoutine("PurchaseThnks");
        BusSet();
    }

    /// <summary>Drives the bus on display: on to the choice of mode.</summary>
    public void Select() => Scenes.Load(BuildList.ModeSelection);

    public void Back() => Scenes.Load(BuildList.MainMenu);

    private void BusSet()
    {
        DisableAllBuses();
        Bus[counter].SetActive(true);

        bool owned = counter == 0 || Store.GetInt(Keys.Bus(counter)) == 1;
        var face = btnBuy.GetComponent<Image>()!;
        var button = btnBuy.GetComponent<Button>()!;
        if (owned)
        {
            btnSelect.SetActive(true);
            face.Sprite = ownedSprite;
            button.Enabled = false;
            BusPrice.Text = "";
            ownedText.Text = "OWNED";
        }
        else
        {
            btnSelect.SetActive(false);
            face.Sprite = buySprite;
            button.Enabled = true;
            BusPrice.Text = Price[counter].ToString(CultureInfo.InvariantCulture);
            ownedText.Text = "";
        }

        totalCoins = Store.GetInt(Keys.TotalScore);
        coinText.Text = totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    private void DisableAllBuses()
    {
        for (int i = 0; i < Bus.Length; i++) Bus[i].SetActive(false);
    }

    private IEnumerator LowBalance()
    {
        info.Text = "You Have Less Coins..!";
        yield return Wait.For(2f);
        info.Text = "";
    }

    private IEnumerator PurchaseThnks()
    {
        info.Text = "You Have Successfully Purchaased The Bus..!";
        yield return Wait.For(2f);
        info.Text = "";
    }
}
