/*
 * Builds the garage from code: the room, the turntable with one stand per bus, the lights and
 * camera, then the store, its controls and a paint panel per bus. The buses come before the store
 * and the panels, because both are handed objects made in that loop. Arrays for stands, bodies,
 * prices, names and panels share one index, the bus's number in the fleet, and bus 0 is the one
 * showing at the start. The meshes of the room are drawn by the helpers at the end. Layout finds
 * the controls again by name and places them for the view it is given.
 */
using System.Numerics;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Props;
using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>
/// The garage: an eight-sided showroom with the fleet on a turning platform, the store's controls (browse, buy,
/// select, back, the coin total) and the paint shop, one colour panel per bus.
/// </summary>
public static class GarageScene
{
    /// <summary>Height of the turntable's deck: the buses stand on it.</summary>
    public const float Deck = 0.25f;

    /// <summary>Height of each bus's stand (its orbit centre) above the deck: low on the bus, so the camera that
    /// looks at it shows the bus above the controls at the bottom of the screen.</summary>
    public const float StandHeight = 0.9f;

    /// <summary>
    /// Distance from the middle to the flat inner face of a wall, not to a corner: a wall is 0.6
    /// thick and centred 0.3 further out. The corners lie at 19 / cos 22.5°, about 20.6, still on
    /// the floor, which reaches 22 each way.
    /// </summary>
    private const float RoomRadius = 19f;
    private const float WallHeight = 8f;

    private static readonly string[] Taglines =
    {
        "Low floor, two wide doors. The workhorse of every route.",
        "Short and nimble: squeezes into the tightest bays.",
        "Bonnet up front and a stop arm on the side.",
        "Glass all round and doors on both sides.",
        "Two decks, same footprint. Mind the low bridges.",
        "High floor and luggage bays. Built for distance.",
    };

    /// <summary>
    /// The order is a contract: PaintPanel reads these rows by position for the paint script's
    /// colours and pairs them by index with its handler list and with ColourNames. Moving or
    /// inserting a row means changing those three places too, or a swatch would apply or announce
    /// another colour. Handler is the text registered with the swatch's button, and Name becomes
    /// the swatch object's name.
    /// </summary>
    private static readonly (string Handler, string Name, Rgba Color)[] Colours =
    {
        ("SetColor_Red", "Red", Rgba.Hex("#E53935")),
        ("SetColor_Blue", "Blue", Rgba.Hex("#1E6FD9")),
        ("SetColor_Green", "Green", Rgba.Hex("#2E9E4F")),
        ("SetColor_Yellow", "Yellow", Rgba.Hex("#FFC107")),
        ("SetColor_Sg", "SeaGreen", Rgba.Hex("#20B2AA")),
        ("SetColor_Pnk", "Pink", Rgba.Hex("#FF5FA2")),
        ("SetColor_Silver", "Silver", Rgba.Hex("#C4CAD2")),
        ("SetColor_Metallic", "Metallic", Rgba.Hex("#4B5563")),
    };

    /// <summary>The colours' names as the paint shop shows them, by the order of <see cref="Colours"/>.</summary>
    private static readonly string[] ColourNames = { "RED", "BLUE", "GREEN", "YELLOW", "SEA GREEN", "PINK", "SILVER", "METALLIC" };

    /// <summary>
    /// This one-argument form is what BuildList registers; an optional parameter on the other
    /// overload could not stand in for it, since a method group must match the delegate's
    /// parameters.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, BusModels.Count);

    /// <summary>Builds the garage with the first <paramref name="busCount"/> buses of the fleet (all of them in the
    /// game; fewer in tests).</summary>
    public static void Build(Scene scene, int busCount)
    {
        // At least one bus is needed, as the camera, name plate and first paint panel use index 0.
        // A count of 0 or less becomes 1, and one above the fleet's size is cut to that size.
        busCount = Math.Clamp(busCount, 1, BusModels.Count);
        // The bus meshes and the music are made once per process, on other threads while the room is built.
        var warming = new Prefetch().Add(() => GarageAudio.GarageLoop()).Buses();
        scene.Skybox = Skies.Dusk();
        var lighting = scene.Lighting;
        lighting.SkyAmbient = new Rgba(0.6f, 0.63f, 0.7f);
        lighting.GroundAmbient = new Rgba(0.3f, 0.28f, 0.27f);
        lighting.FogColor = new Rgba(0.16f, 0.18f, 0.22f);
        // Fog starts beyond the room's longest line, about 41 metres from corner to opposite
        // corner, so the walls are not greyed by it.
        lighting.FogStart = 60f;
        lighting.FogEnd = 200f;

        Showroom(scene);
        var props = scene.CreateObject("AnimatedProps");
        props.IsStatic = true;
        AnimatedProps.TyreStand(props, new Vector3(-15f, 0f, 3.2f), 90f);
        AnimatedProps.TyreStand(props, new Vector3(-15f, 0f, -3.2f), 90f);
        AnimatedProps.Fan(props, new Vector3(13.15f, 6.9f, -13.15f), 315f);
        AnimatedProps.Fan(props, new Vector3(-13.15f, 6.9f, -13.15f), 45f);
        scene.BuildProgress?.Invoke(0.3f);

        // The turntable and the buses on it, each on a stand at its middle so the camera circles the bus's centre.
        var table = scene.CreateObject("Turntable");
        // The stands are children of this object, so the buses turn with it; at 7 degrees a second
        // a full turn takes about 51 seconds.
        table.AddComponent(new Turntable { DegreesPerSecond = 7f });
        TurntableMeshes(table);
        var stands = new SceneObject[busCount];
        var bodies = new SceneObject[busCount];
        for (int i = 0; i < busCount; i++)
        {
            // The stand sits on the turntable's axis, so turning the table spins it without moving
            // it. Its height is 0.25 + 0.9 = 1.15 metres, the same point the camera is first aimed
            // at.
            var stand = table.CreateChild($"Stand{i}", new Vector3(0f, Deck + StandHeight, 0f));
            stand.Tag = Tags.Player;
            var dims = BusModels.Dimensions(i);
            var bus = BusModels.Build(scene, i, stand);
            AnimatedProps.AddDisplayWheels(bus);
            // Undoes the stand's height so the bus rests on the deck, and centres it lengthways on
            // the axis. The bus's own origin lies RearOverhang ahead of its tail: with a length of
            // 12 and an overhang of 3 the shift is 3 - 6 = -3, and the bus spans -6 to 6.
            bus.Transform.LocalPosition = new Vector3(0f, -StandHeight, dims.RearOverhang - dims.Length * 0.5f);
            // The body is kept for the paint panel of the same index, which needs this object to
            // exist and to carry a MeshRenderer.
            bodies[i] = bus.Find("Body")!;
            stands[i] = stand;
            // One bus shows at a time, and starting with the first matches the name plate, the
            // arrows and the paint panel set up below.
            stand.SetActive(i == 0);
            // Carries on from the 0.3 reported after the room and ends at 0.7: with two buses the
            // steps are 0.5 and 0.7. Adding 1 to i makes the last bus reach the full share.
            scene.BuildProgress?.Invoke(0.3f + 0.4f * (i + 1) / busCount);
        }

        // Lights and the orbiting camera.
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(62f, 35f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.96f, 0.9f), Intensity = 0.85f });
        for (int i = 0; i < 4; i++)
        {
            // The four lamps stand on the diagonals at 45, 135, 225 and 315 degrees, 9 metres out,
            // which puts them about 6.4 metres from the middle along both x and z.
            float a = (45f + i * 90f) * MathX.Deg2Rad;
            var lamp = scene.CreateObject($"Lamp{i}", new Vector3(MathF.Sin(a) * 9f, 6.5f, MathF.Cos(a) * 9f));
            lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Rgba(1f, 0.92f, 0.8f), Intensity = 0.9f, Range = 18f });
        }
        var cam = scene.CreateObject("Main Camera", new Vector3(10.4f, 5.4f, 9.2f));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = 300f, Background = new Rgba(0.1f, 0.12f, 0.15f) });
        cam.Transform.LookAt(new Vector3(0f, Deck + StandHeight, 0f));
        // The stands share one point, so the first stand's transform marks the middle of the
        // turntable even while another bus is the one showing.
        cam.AddComponent(new CameraaaRotatee { vehicleRoot = stands[0].Transform });

        // The store and its music.
        var storeObject = scene.CreateObject("Store");
        var store = storeObject.AddComponent(new Store());
        store.music = storeObject.AddComponent(new AudioSource { Clip = GarageAudio.GarageLoop(), Loop = true, Volume = 0.65f, Group = AudioGroup.Music });
        store.Bus = stands;
        // Prices run parallel to the stands in store.Bus, so both arrays must have busCount
        // entries in the same order.
        store.Price = new int[busCount];
        for (int i = 0; i < busCount; i++) store.Price[i] = BusModels.Price(i);
        store.buySprite = GarageIcons.BuyFace();
        store.ownedSprite = GarageIcons.OwnedFace();

        var canvas = UiKit.Canvas(scene);
        MenuUi.Vignette(canvas);
        var ui = MenuUi.Layer(canvas, "GarageUi");
        // This button is made on the canvas and not on the GarageUi layer, which is why Layout
        // looks for it there.
        MenuUi.BackButton(canvas, "BACK", "Store.Back", store.Back).GetComponent<Button>()!.Shortcut = BusBay.Engine.Input.Key.Escape;

        // The bus's name plate.
        var plate = UiKit.Panel(ui, "NamePlate", MenuUi.P(960f, 190f), new Vector2(900f, 150f), Palette.PanelDark, 40f, blocksPointer: false);
        // Both labels start with bus 0's texts, to agree with the stand left active; the showroom
        // component is given the labels and the full lists of texts further down.
        var busName = UiKit.Label(plate, "BusName", BusModels.Name(0).ToUpperInvariant(), new Vector2(0f, -20f), new Vector2(860f, 90f), 72f, Palette.Accent);
        var tagline = UiKit.Label(plate, "Tagline", Taglines[0], new Vector2(0f, 42f), new Vector2(860f, 40f), 28f, Palette.Text.WithAlpha(0.85f), shadow: false);

        // The coin total.
        var wallet = UiKit.Panel(ui, "Wallet", MenuUi.P(1700f, 200f), new Vector2(330f, 104f), Palette.PanelDark, 52f, blocksPointer: false);
        UiKit.Picture(wallet, "CoinIcon", Icons.Coin(), new Vector2(-112f, 0f), new Vector2(72f, 72f));
        store.coinText = UiKit.Label(wallet, "Coins", "0", new Vector2(40f, 0f), new Vector2(200f, 80f), 56f, Palette.Coin, TextAlign.Left);

        // Browse buttons.
        store.btnLeft = UiKit.IconButton(ui, "Left", GarageIcons.ChevronLeft(), MenuUi.P(140f, 560f), 150f, ButtonStyle.Dark, "Store.Left", store.Left);
        store.btnLeft.GetComponent<Button>()!.Shortcut = BusBay.Engine.Input.Key.Left;
        store.btnRight = UiKit.IconButton(ui, "Right", GarageIcons.ChevronRight(), MenuUi.P(1780f, 560f), 150f, ButtonStyle.Dark, "Store.Right", store.Right);
        store.btnRight.GetComponent<Button>()!.Shortcut = BusBay.Engine.Input.Key.Right;
        // The first bus has no neighbour on the left, and none on the right when it is the whole
        // fleet, so with one bus both arrows start hidden.
        store.btnLeft.SetActive(false);
        store.btnRight.SetActive(busCount > 1);

        // Purchase panel: the price or "OWNED", the buy button with its two faces, select.
        var shop = UiKit.Panel(ui, "Purchase", MenuUi.P(1420f, 950f), new Vector2(820f, 170f), Palette.PanelDark, 44f);
        // The owning object is kept, not the picture, because it goes into the showroom's ForSale
        // list beside the locked hint, and that list holds objects.
        var priceIcon = UiKit.Picture(shop, "PriceIcon", Icons.Coin(), new Vector2(-340f, 0f), new Vector2(70f, 70f)).Owner;
        store.BusPrice = UiKit.Label(shop, "Price", "", new Vector2(-190f, 0f), new Vector2(200f, 90f), 68f, Palette.Coin, TextAlign.Left);
        // Shares its place with the price: this label covers x -390 to -110 and the price -290 to
        // -90, so the two must not be shown together.
        store.ownedText = UiKit.Label(shop, "Owned", "OWNED", new Vector2(-250f, 0f), new Vector2(280f, 90f), 60f, Palette.Go);
        // The button is put together by hand because its image is a whole face, bought or for
        // sale, and the store is given both sprites. It starts with the owned face.
        var buy = UiKit.Element(shop, "Buy", new Vector2(20f, 0f), new Vector2(180f, 124f));
        buy.AddComponent(new Image { Sprite = store.ownedSprite, Color = Rgba.White, CornerRadius = 0f });
        buy.AddComponent(new Button()).OnClick("Store.Buy", store.Buy);
        store.btnBuy = buy;
        store.btnSelect = UiKit.Button(shop, "Select", "SELECT", new Vector2(258f, 0f), new Vector2(280f, 112f), ButtonStyle.Primary,
            "Store.Select", store.Select, Icons.Play(), 42f);
        store.btnSelect.GetComponent<Button>()!.Shortcut = BusBay.Engine.Input.Key.Enter;
        // The hint lies over the select button, 120 to 390 against 118 to 398 across the panel, so
        // it takes that button's place and the two must not be visible at once.
        var hint = UiKit.Element(shop, "LockedHint", new Vector2(255f, 0f), new Vector2(270f, 112f));
        UiKit.Picture(hint, "Lock", Icons.Lock(Palette.Muted), new Vector2(-95f, 0f), new Vector2(56f, 56f));
        UiKit.Label(hint, "Text", "BUY TO\nDRIVE", new Vector2(30f, 0f), new Vector2(190f, 100f), 30f, Palette.Muted, shadow: false);
        // The store's messages sit on a pill above the purchase panel, shown only while there is one.
        var toast = UiKit.Panel(ui, "InfoToast", MenuUi.P(1420f, 822f), new Vector2(820f, 76f), Palette.PanelDark, 38f, blocksPointer: false);
        toast.GetComponent<Image>()!.BorderColor = Palette.Accent.WithAlpha(0.6f);
        store.info = UiKit.Label(toast, "Info", "", Vector2.Zero, new Vector2(780f, 60f), 34f, Palette.Accent, shadow: false);

        // The paint shop: a panel of eight colours per bus, each bound to that bus's own script.
        var panels = new SceneObject[busCount];
        // Panel i gets body i, so trying a colour touches just that bus.
        for (int i = 0; i < busCount; i++) panels[i] = PaintPanel(ui, i, bodies[i]);

        // The lists handed over here are parallel: entry i of the stands, panels, names and
        // taglines must describe the same bus. The labels and the select button are the very
        // objects the store holds, so both components work on one set of controls.
        var showroom = storeObject.AddComponent(new GarageShowroom
        {
            Buses = stands,
            PaintPanels = panels,
            Names = Enumerable.Range(0, busCount).Select(i => BusModels.Name(i).ToUpperInvariant()).ToArray(),
            Taglines = Enumerable.Range(0, busCount).Select(i => Taglines[i % Taglines.Length]).ToArray(),
            BusName = busName,
            Tagline = tagline,
            SelectButton = store.btnSelect,
            ForSale = new[] { hint, priceIcon },
            Info = store.info,
            InfoToast = toast.GetComponent<Image>(),
        });
        _ = showroom;
        // Layout is passed as a callback that holds on to the canvas and panels, so it can be run
        // again whenever a view is supplied. It has to be attached after the controls exist,
        // because Layout expects to find them.
        canvas.AddComponent(new UiZoom { target = canvas, layout = view => Layout(canvas, view, panels) });
        // Joins the background work started at the top before full progress is reported, so the
        // scene does not count as built while meshes or music are still being made.
        warming.Wait();
        scene.BuildProgress?.Invoke(1f);
    }

    /// <summary>The garage's controls in the room the window gives them: back and the coins at the top corners, the
    /// bus's name between them (under them where that is too narrow), the arrows at the sides, the paint shop at the bottom left and
    /// the purchase panel at the bottom right, or stacked in the middle where the bottom is too narrow for both.</summary>
    private static void Layout(SceneObject canvas, ViewBox view, SceneObject[] paints)
    {
        MenuUi.PlaceVignette(canvas, view);
        // These lookups go by the names given in Build, and the null-forgiving marks do no
        // checking: renaming a control there without changing it here makes this method fail.
        var ui = canvas.Find("GarageUi")!;
        var back = canvas.Find("Back")!;
        var plate = ui.Find("NamePlate")!;
        var wallet = ui.Find("Wallet")!;
        float top = view.Top + MenuUi.BannerRoom;
        float rowY = top + 75f;
        // Back at the left and the coins at the right, both smaller where the window is too narrow for the two.
        float sr = Flow.Shrink(new Vector2(45f + 290f + 24f + 330f + 55f, 104f), new Vector2(view.Width, 104f));
        // A control is placed by its centre, so the offset is the margin plus half the width: 45 +
        // 145 for the back button and 55 + 165 for the wallet. Both scale with the row, so at half
        // size the back button's centre is 95 from the edge.
        Flow.Place(back, canvas, new Vector2(view.Left + (45f + 145f) * sr, rowY), sr);
        Flow.Place(wallet, canvas, new Vector2(view.Right - (55f + 165f) * sr, rowY), sr);
        // The plate is centred in the view, so its room is twice the narrower side, with 24 clear
        // of either neighbour. In a view 1920 wide the sides are 601 and 551, giving 1102, enough
        // for the full 900. A view 744 wide gives -74, no room at all.
        float between = MathF.Min(view.Center.X - (view.Left + 335f) - 24f, view.Right - 385f - 24f - view.Center.X) * 2f;
        float sp = Flow.Shrink(new Vector2(900f, 150f), new Vector2(between, 150f));
        float below = rowY + 75f;
        // At this limit the plate is 630 wide; any smaller and it moves to a row of its own, where
        // nearly the whole width is available.
        if (sp >= 0.7f)
            Flow.Place(plate, canvas, new Vector2(view.Center.X, rowY - 10f), sp);
        else
        {
            sp = Flow.Shrink(new Vector2(900f, 150f), new Vector2(view.Width - 48f, 150f));
            // Counts down from the row's centre: 52 is half the wallet's height, 20 a gap, and 75
            // half the plate's. At full size the plate's centre is 147 below the row's and its
            // lower edge 222 below, which becomes the new upper limit for the arrows.
            Flow.Place(plate, canvas, new Vector2(view.Center.X, rowY + 52f + 20f + 75f * sp), sp);
            below = rowY + 52f + 20f + 150f * sp;
        }

        // The bottom: the paint shop and the purchase panel side by side, or one over the other.
        var shop = ui.Find("Purchase")!;
        var toast = ui.Find("InfoToast")!;
        var room = view.Inset(40f);
        float side = Flow.Shrink(new Vector2(720f + 40f + 820f, 170f), new Vector2(room.Width, 170f));
        // The stack's height is two panels of 170, 30 between them and 96 for the message pill,
        // 466 in total, held to 45 percent of the room's height so the bus stays in view.
        float stack = Flow.Shrink(new Vector2(820f, 170f * 2f + 30f + 96f), new Vector2(room.Width, room.Height * 0.45f));
        float shopY, shopX, paintX, paintY, s;
        // Side by side wins when it is large enough or when stacking would gain nothing. Scales of
        // 0.63 side by side and 1 stacked give the stack; 0.85 and 1 still stay side by side.
        if (side >= 0.8f || side >= stack)
        {
            s = side;
            // The 45 below the panels is not scaled. It also holds the paint shop's note, which at
            // full size reaches 34 below the panel's edge.
            shopY = paintY = view.Bottom - 45f - 85f * s;
            // With the view at 1920 wide and full scale this gives 430, and the line below gives
            // 1420, the same x positions Build starts the panels at; 360 and 410 are half the
            // panels' widths.
            paintX = room.Left + 30f * s + 360f * s;
            shopX = room.Right - 50f * s - 410f * s;
        }
        else
        {
            s = stack;
            shopX = paintX = view.Center.X;
            shopY = view.Bottom - 45f - 85f * s;
            // One panel height plus a gap of 30 separates the two centres, 200 at full size, with
            // the paint shop on top.
            paintY = shopY - 170f * s - 30f * s;
        }
        Flow.Place(shop, canvas, new Vector2(shopX, shopY), s);
        // Hidden panels are placed as well, so the one that appears when another bus is chosen is
        // already where it belongs.
        foreach (var paint in paints) Flow.Place(paint, canvas, new Vector2(paintX, paintY), s);
        // Measured from the higher panel, so the pill clears both arrangements. Side by side at
        // full size, with the panels at y 950, the edge is 860 and the pill's centre 822.
        float toastTop = MathF.Min(shopY, paintY) - 85f * s - 5f * s;
        Flow.Place(toast, canvas, new Vector2(shopX, toastTop - 38f * s), s);
        // The arrows halfway down the room between the top row and the panels.
        float sa = Flow.Shrink(new Vector2(150f, 150f), new Vector2(view.Width * 0.2f, toastTop - 76f * s - below));
        // Keeps half an arrow's height clear of the row above and the pill below. The inner Max
        // matters in a very low window: Math.Clamp throws when its upper bound is under its lower
        // one, so the upper bound is raised to meet it and the arrows sit just under the top row.
        float mid = Math.Clamp(view.Center.Y + 20f, below + 75f * sa, MathF.Max(below + 75f * sa, toastTop - 76f * s - 75f * sa));
        // The distance from the edge stops shrinking at 0.6: an arrow scaled to 0.4 stays 84 from
        // the side, not 56.
        Flow.Place(ui.Find("Left")!, canvas, new Vector2(view.Left + 140f * MathF.Max(sa, 0.6f), mid), sa);
        Flow.Place(ui.Find("Right")!, canvas, new Vector2(view.Right - 140f * MathF.Max(sa, 0.6f), mid), sa);
    }

    /// <summary>
    /// Makes the paint panel for one bus and ties its script and its marker to that bus's body. The
    /// body must carry a MeshRenderer, which the marker is given. Panels for all buses lie in the
    /// same place, so just the one for index 0 is left active.
    /// </summary>
    private static SceneObject PaintPanel(SceneObject ui, int index, SceneObject body)
    {
        var panel = UiKit.Panel(ui, $"Paint{index}", MenuUi.P(430f, 950f), new Vector2(720f, 170f), Palette.PanelDark, 44f);
        var paint = panel.AddComponent(new ColorChangeScript
        {
            TargetObject = body,
            Color_red = Colours[0].Color,
            Color_blue = Colours[1].Color,
            Color_green = Colours[2].Color,
            Color_yellow = Colours[3].Color,
            Color_Sg = Colours[4].Color,
            pnk = Colours[5].Color,
            Silver = Colours[6].Color,
            metallic = Colours[7].Color,
        });
        UiKit.Picture(panel, "Roller", GarageIcons.PaintPalette(), new Vector2(-312f, -50f), new Vector2(58f, 58f));
        UiKit.Label(panel, "Title", "TRY A COLOUR", new Vector2(-138f, -50f), new Vector2(280f, 44f), 30f, Palette.Text, TextAlign.Left, shadow: false);
        // The colour is not kept: say so where the colours are, so the bus in its own paint in a level is no surprise.
        UiKit.Label(panel, "Note", "Just for this visit: the bus leaves the garage in its own paint", new Vector2(0f, 104f),
            new Vector2(720f, 30f), 23f, Palette.Text.WithAlpha(0.8f), shadow: false);
        // Listed in the order of Colours, as the loop below joins the two by index.
        Action[] handlers =
        {
            paint.SetColor_Red, paint.SetColor_Blue, paint.SetColor_Green, paint.SetColor_Yellow,
            paint.SetColor_Sg, paint.SetColor_Pnk, paint.SetColor_Silver, paint.SetColor_Metallic,
        };
        var swatches = new SceneObject[Colours.Length];
        for (int c = 0; c < Colours.Length; c++)
        {
            var (handler, name, color) = Colours[c];
            // Eight swatches 84 apart run from x -294 to 294, so the row is centred on the panel;
            // at 68 wide they leave gaps of 16.
            var swatch = UiKit.Element(panel, name, new Vector2(-294f + c * 84f, 26f), new Vector2(68f, 68f));
            swatch.AddComponent(new Image
            {
                Color = color,
                GradientBottom = color.Scaled(0.78f),
                CornerRadius = 34f,
                DropShadow = true,
                BorderColor = new Rgba(1f, 1f, 1f, 0.85f),
                BorderWidth = 4f,
            });
            // The delegate is taken from the array at this moment, so the button does not depend
            // on the loop counter later. The text and the delegate must name the same method.
            swatch.AddComponent(new Button()).OnClick("ColorChangeScript." + handler, handlers[c]);
            swatches[c] = swatch;
        }
        // The mark on the colour the bus wears, and that colour's name at the right of the title.
        var marker = UiKit.Element(panel, "PaintMarker", new Vector2(-294f, 26f), new Vector2(90f, 90f));
        // The marker is 90 wide over a 68 wide swatch and so covers it completely; it must let the
        // pointer through or the marked swatch could not be clicked.
        marker.AddComponent(new Image { Sprite = GarageIcons.PaintMarker(), Color = Rgba.White, CornerRadius = 0f, BlocksPointer = false });
        // Hidden at first because the bus starts in its own paint, which is no swatch; the label
        // beside the title starts with the factory name for the same reason.
        marker.SetActive(false);
        var colourName = UiKit.Label(panel, "ColourName", PaintMarker.FactoryName, new Vector2(175f, -50f), new Vector2(300f, 44f), 26f,
            Palette.Accent, TextAlign.Right, shadow: false);
        var colours = new Rgba[Colours.Length];
        for (int c = 0; c < Colours.Length; c++) colours[c] = Colours[c].Color;
        panel.AddComponent(new PaintMarker
        {
            body = body.GetComponent<MeshRenderer>()!,
            swatches = swatches,
            colors = colours,
            names = ColourNames,
            marker = marker,
            colorName = colourName,
        });
        panel.SetActive(index == 0);
        return panel;
    }

    // ---- The showroom ----------------------------------------------------------------------------------------

    private static void TurntableMeshes(SceneObject table)
    {
        var b = new MeshBuilder();
        // The base fills heights 0 to 0.18 and the plate on it 0.18 to 0.25, which is Deck. These
        // numbers do not follow the constant, so a change to Deck must be made here too, or the
        // buses float or sink.
        b.Cylinder(new Vector3(0f, 0.09f, 0f), 7.25f, 0.18f, 48, Rgba.Hex("#2A2F36"));
        b.Cylinder(new Vector3(0f, 0.215f, 0f), 7.0f, 0.07f, 48, Rgba.Hex("#8E98A4"), capColor: Rgba.Hex("#7D8793"));
        for (int i = 0; i < 24; i++)
        {
            // The 24 spokes are 15 degrees apart. Each is 5 long and centred 4.4 out, so it runs
            // from 1.9 to 6.9, between the hub disc at 1.6 and the plate's rim at 7.
            var rot = MathX.Euler(0f, i * 15f, 0f);
            b.Box(new Vector3(0f, Deck + 0.003f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 4.4f), rot), new Vector3(0.06f, 0.01f, 5f), rot, Rgba.Hex("#6A737E"));
        }
        // The spokes, this disc and the next have their tops 8, 9 and 14 millimetres above the
        // deck; faces at equal height would flicker against each other.
        b.Cylinder(new Vector3(0f, Deck + 0.004f, 0f), 1.6f, 0.01f, 32, Rgba.Hex("#6A737E"));
        b.Cylinder(new Vector3(0f, Deck + 0.008f, 0f), 1.45f, 0.012f, 32, Rgba.Hex("#9AA4B0"));
        var deck = table.CreateChild("Deck");
        deck.AddComponent(new MeshRenderer { Mesh = b.Build("garage-turntable"), SharedMaterial = Materials.Standard });

        var glow = new MeshBuilder();
        // The ring is 7.3 in radius against the base's 7.25, so just a thin lit rim shows. It is a
        // separate mesh because it uses the glowing material.
        glow.Cylinder(new Vector3(0f, 0.1f, 0f), 7.3f, 0.05f, 48, Palette.Accent);
        var ring = table.CreateChild("Ring");
        ring.AddComponent(new MeshRenderer { Mesh = glow.Build("garage-turntable-ring"), SharedMaterial = Materials.Glow, CastsShadow = false });
    }

    private static void Showroom(Scene scene)
    {
        var room = scene.CreateObject("Showroom");
        room.IsStatic = true;
        var b = new MeshBuilder();
        var glow = new MeshBuilder();

        // Floor: polished tiles, a painted ring and bay lines around the turntable.
        const float half = 22f;
        for (int x = -11; x < 11; x++)
            for (int z = -11; z < 11; z++)
            {
                // The bit test gives a clean chequer for negative sums as well: -1 & 1 is 1, where
                // -1 % 2 would be -1.
                var c = ((x + z) & 1) == 0 ? Rgba.Hex("#5B6168") : Rgba.Hex("#535960");
                var o = new Vector3(x * 2f, 0f, z * 2f);
                b.Quad(o, o + new Vector3(0f, 0f, 2f), o + new Vector3(2f, 0f, 2f), o + new Vector3(2f, 0f, 0f), c);
            }
        // The slab's top is at -0.01, a centimetre under the tiles, so the two surfaces do not
        // coincide.
        b.Box(new Vector3(0f, -0.26f, 0f), new Vector3(half * 2f, 0.5f, half * 2f), Rgba.Hex("#3F444A"));
        for (int i = 0; i < 64; i++)
        {
            float a0 = i * MathF.Tau / 64f, a1 = (i + 1) * MathF.Tau / 64f;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0.01f, MathF.Cos(a) * r);
            // Integer division pairs the segments, so 0 and 1 share a colour and 2 and 3 take the
            // other. That makes 32 bands, an even number, and the pattern closes without two alike
            // meeting.
            var col = (i / 2) % 2 == 0 ? Palette.Accent : Palette.Ink;
            b.Quad(P(a0, 8.1f), P(a0, 8.5f), P(a1, 8.5f), P(a1, 8.1f), col);
        }

        // Eight walls with a skirting, a brand stripe and a dark upper band; a ceiling with light strips.
        float side = 2f * RoomRadius * MathF.Tan(MathF.PI / 8f) + 0.3f;
        // A wall's length is the side of an octagon around the room's radius, 2 × 19 × tan 22.5° =
        // 15.74, plus 0.3 so neighbours overlap at the corners.
        for (int w = 0; w < 8; w++)
        {
            // Each wall is drawn as if it stood straight ahead on +z, and the pushed turn carries
            // it to its place. Both builders are turned together so lit parts stay on their wall,
            // and both must be popped before the next one.
            b.Push(Vector3.Zero, w * 45f);
            glow.Push(Vector3.Zero, w * 45f);
            b.Box(new Vector3(0f, WallHeight * 0.5f, RoomRadius + 0.3f), new Vector3(side, WallHeight, 0.6f), Rgba.Hex("#D9D4CA"));
            b.Box(new Vector3(0f, 0.5f, RoomRadius - 0.02f), new Vector3(side, 1f, 0.08f), Rgba.Hex("#3D434B"));
            b.Box(new Vector3(0f, 5.6f, RoomRadius - 0.02f), new Vector3(side, 0.35f, 0.08f), Palette.Accent);
            b.Box(new Vector3(0f, 7.0f, RoomRadius - 0.02f), new Vector3(side, 2.0f, 0.08f), Rgba.Hex("#2F3640"));
            // One post at a single end is enough: eight walls turned round the room cover the
            // eight corners.
            b.Box(new Vector3(side * 0.5f - 0.1f, WallHeight * 0.5f, RoomRadius - 0.2f), new Vector3(0.5f, WallHeight, 0.5f), Rgba.Hex("#8C939C"));
            // The numbers are eighths of a turn: the door faces the sign across the room, the tool
            // walls face each other, and the odd walls in between get posters.
            switch (w)
            {
                case 0: RollerDoor(b, glow); break;
                case 2: case 6: ToolWall(b, glow, w); break;
                case 4: BrandSign(b, glow); break;
                default: Poster(b, glow, w); break;
            }
            b.Pop();
            glow.Pop();
            // The ceiling strips get a turn of their own, half a step past the wall, so they point
            // to the corners. The wall's turn is popped first, or the two would add up.
            glow.Push(Vector3.Zero, w * 45f + 22.5f);
            glow.Box(new Vector3(0f, WallHeight + 0.95f, 13f), new Vector3(6f, 0.08f, 0.4f), Rgba.Hex("#FFF4DE"));
            glow.Box(new Vector3(0f, WallHeight + 0.95f, 6.5f), new Vector3(3.5f, 0.08f, 0.4f), Rgba.Hex("#FFF4DE"));
            glow.Pop();
        }
        b.Box(new Vector3(0f, WallHeight + 1.2f, 0f), new Vector3(half * 2f, 0.4f, half * 2f), Rgba.Hex("#262B33"));
        for (int i = -4; i <= 4; i++)
            b.Box(new Vector3(i * 4f, WallHeight + 0.8f, 0f), new Vector3(0.3f, 0.4f, half * 2f), Rgba.Hex("#3A414B"));

        // The room is two meshes because the lit parts need the glowing material; whatever should
        // shine has to go into the glow builder.
        ShowcaseScene.AddMesh(room, "Room", b.Build("garage-room"));
        ShowcaseScene.AddMesh(room, "RoomLights", glow.Build("garage-room-lights"), Materials.Glow);
    }

    /// <summary>The roller door the buses come in by, in a hazard-striped frame.</summary>
    private static void RollerDoor(MeshBuilder b, MeshBuilder glow)
    {
        // Smaller z is nearer the middle of the room. The door's panel reaches further in than the
        // skirting and stripe, so it hides them where they cross it.
        float z = RoomRadius - 0.05f;
        b.Box(new Vector3(0f, 2.9f, z), new Vector3(8.6f, 5.8f, 0.1f), Rgba.Hex("#2B3038"));
        // Slats 0.24 high are set 0.31 apart, and the dark panel behind shows through the 0.07
        // between them as grooves.
        for (int i = 0; i < 18; i++)
            b.Box(new Vector3(0f, 0.18f + i * 0.31f, z - 0.08f), new Vector3(8f, 0.24f, 0.06f), i % 2 == 0 ? Rgba.Hex("#A9B0B8") : Rgba.Hex("#9AA1AA"));
        for (int i = 0; i < 14; i++)
        {
            var col = i % 2 == 0 ? Palette.Accent : Palette.Ink;
            b.Box(new Vector3(-4.3f, 0.2f + i * 0.42f, z - 0.12f), new Vector3(0.3f, 0.42f, 0.06f), col);
            b.Box(new Vector3(4.3f, 0.2f + i * 0.42f, z - 0.12f), new Vector3(0.3f, 0.42f, 0.06f), col);
        }
        for (int i = 0; i < 22; i++)
            b.Box(new Vector3(-4.2f + i * 0.4f, 5.95f, z - 0.12f), new Vector3(0.4f, 0.3f, 0.06f), i % 2 == 0 ? Palette.Accent : Palette.Ink);
        glow.Box(new Vector3(-5.3f, 3f, z - 0.15f), new Vector3(0.25f, 0.25f, 0.05f), Palette.Go);
        glow.Box(new Vector3(-5.3f, 3.4f, z - 0.15f), new Vector3(0.25f, 0.25f, 0.05f), Palette.Stop.Scaled(0.5f));
    }

    /// <summary>Shelves of tyres and tool cabinets.</summary>
    private static void ToolWall(MeshBuilder b, MeshBuilder glow, int wall)
    {
        float z = RoomRadius - 0.9f;
        // Cabinets.
        for (int i = 0; i < 4; i++)
        {
            float x = -5.4f + i * 1.25f;
            // The wall number does nothing but choose this colour, so the two tool walls can be
            // told apart.
            b.Box(new Vector3(x, 0.55f, z), new Vector3(1.15f, 1.1f, 0.8f), wall == 2 ? Palette.Stop : Palette.SkyDark);
            for (int d = 0; d < 3; d++)
                b.Box(new Vector3(x, 0.25f + d * 0.3f, z - 0.41f), new Vector3(0.9f, 0.04f, 0.02f), Palette.Hub);
        }
        b.Box(new Vector3(-3.5f, 1.13f, z), new Vector3(5.1f, 0.06f, 0.9f), Rgba.Hex("#6B5B4A"));
        // Pegboard with tools.
        b.Box(new Vector3(-3.5f, 2.4f, RoomRadius - 0.04f), new Vector3(5f, 1.8f, 0.05f), Rgba.Hex("#C7A77C"));
        for (int i = 0; i < 9; i++)
        {
            float x = -5.6f + i * 0.52f;
            b.Box(new Vector3(x, 2.3f + (i % 3) * 0.12f, RoomRadius - 0.1f), new Vector3(0.08f, 0.7f + (i % 2) * 0.3f, 0.05f), i % 2 == 0 ? Palette.Metal : Palette.Stop);
        }
        // Tyre stacks.
        var axis = Quaternion.Identity;
        // The stacks hold 3, 4 and 3 tyres, as s % 2 adds one to the middle stack.
        for (int s = 0; s < 3; s++)
            for (int t = 0; t < 3 + s % 2; t++)
            {
                var at = new Vector3(1.6f + s * 1.3f, 0.17f + t * 0.34f, z - 0.1f);
                b.Cylinder(at, 0.52f, 0.32f, 16, Palette.Tyre, axis, Rgba.Hex("#2C3036"));
                // The dark core stands a centimetre above the tyre's top face, so from above it
                // reads as the hole in the middle.
                b.Cylinder(at + new Vector3(0f, 0.005f, 0f), 0.3f, 0.33f, 12, Rgba.Hex("#15171A"), axis);
            }
        // Oil drums and cones.
        for (int i = 0; i < 2; i++)
            b.Cylinder(new Vector3(5.6f + i * 0.7f, 0.45f, z - 0.2f), 0.3f, 0.9f, 14, i == 0 ? Palette.Go : Palette.SkyDark, null, Palette.Metal);
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-1.2f + i * 0.5f, 0f, z - 1.6f);
            b.Box(at + new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), Palette.Cone);
            b.Cone(at + new Vector3(0f, 0.04f, 0f), 0.16f, 0.6f, 10, Palette.Cone);
        }
        glow.Box(new Vector3(-3.5f, 3.45f, RoomRadius - 0.2f), new Vector3(4.6f, 0.06f, 0.08f), Rgba.Hex("#FFF4DE"));
    }

    /// <summary>The big lit sign over the showroom's main wall.</summary>
    private static void BrandSign(MeshBuilder b, MeshBuilder glow)
    {
        float z = RoomRadius - 0.1f;
        b.Box(new Vector3(0f, 3.6f, z), new Vector3(11f, 3.4f, 0.12f), Palette.Ink);
        // The letters run along +x and face -z, towards the room, and lie just in front of the
        // board, whose face is at z - 0.06.
        BusKit.Text(glow, "BUS BAY", new Vector3(0f, 4.25f, z - 0.07f), Vector3.UnitX, -Vector3.UnitZ, 1.3f, Palette.Accent, 0.05f);
        BusKit.Text(glow, "GARAGE", new Vector3(0f, 2.75f, z - 0.07f), Vector3.UnitX, -Vector3.UnitZ, 0.7f, Rgba.Hex("#FFF4DE"), 0.05f);
        glow.Box(new Vector3(0f, 1.85f, z - 0.08f), new Vector3(10.4f, 0.06f, 0.04f), Palette.Accent);
        glow.Box(new Vector3(0f, 5.25f, z - 0.08f), new Vector3(10.4f, 0.06f, 0.04f), Palette.Accent);
    }

    /// <summary>A framed poster: a bus on a coloured field, a slogan under it.</summary>
    private static void Poster(MeshBuilder b, MeshBuilder glow, int wall)
    {
        float z = RoomRadius - 0.06f;
        // Called for walls 1, 3, 5 and 7; the last takes the default case.
        var (field, bus, text) = wall switch
        {
            1 => (Rgba.Hex("#1D73C2"), Rgba.Hex("#FFB627"), "RIDE ON"),
            3 => (Rgba.Hex("#E5484D"), Rgba.Hex("#F5F1E8"), "PARK IT"),
            5 => (Rgba.Hex("#2EBD6B"), Rgba.Hex("#1B2430"), "NEXT STOP"),
            _ => (Rgba.Hex("#8E5CC2"), Rgba.Hex("#FFD23F"), "ALL ABOARD"),
        };
        b.Box(new Vector3(0f, 3.3f, z), new Vector3(5.2f, 3.6f, 0.08f), Rgba.Hex("#20262E"));
        b.Box(new Vector3(0f, 3.3f, z - 0.05f), new Vector3(4.8f, 3.2f, 0.04f), field);
        float pz = z - 0.09f;
        // The bus: body, window band, wheels.
        b.Box(new Vector3(0f, 3.75f, pz), new Vector3(3.4f, 1.1f, 0.03f), bus);
        b.Box(new Vector3(-0.25f, 3.95f, pz - 0.02f), new Vector3(2.6f, 0.42f, 0.02f), Palette.Glass);
        b.Box(new Vector3(1.45f, 3.85f, pz - 0.02f), new Vector3(0.36f, 0.62f, 0.02f), Palette.Glass);
        // Cylinders stand upright by default, so a quarter turn about x makes the wheels' round
        // faces look into the room.
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        b.Cylinder(new Vector3(-1.0f, 3.2f, pz - 0.03f), 0.28f, 0.03f, 14, Palette.Tyre, axis);
        b.Cylinder(new Vector3(1.0f, 3.2f, pz - 0.03f), 0.28f, 0.03f, 14, Palette.Tyre, axis);
        b.Cylinder(new Vector3(-1.0f, 3.2f, pz - 0.05f), 0.12f, 0.02f, 10, Palette.Hub, axis);
        b.Cylinder(new Vector3(1.0f, 3.2f, pz - 0.05f), 0.12f, 0.02f, 10, Palette.Hub, axis);
        b.Box(new Vector3(0f, 2.86f, pz), new Vector3(4.0f, 0.05f, 0.02f), Rgba.White.WithAlpha(1f));
        // The slogan goes into the room's mesh, not the glowing one, so unlike the brand sign it
        // depends on the scene's light.
        BusKit.Text(b, text, new Vector3(0f, 2.25f, pz), Vector3.UnitX, -Vector3.UnitZ, 0.55f, Palette.Text, 0.03f);
        glow.Box(new Vector3(0f, 5.25f, z - 0.3f), new Vector3(3.8f, 0.08f, 0.12f), Rgba.Hex("#FFF4DE"));
    }
}
