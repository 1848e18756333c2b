using System.Globalization;
using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Rewards.DailyBonusUI;
using Krellbrook.Game.Rewards.Wheel;
using Tavimor;
using Thornvale;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// The rewards of the menu scene: the seven-day login calendar, the daily and timed reward panels with the
/// module's two components, the prize wheel with its free-spin countdown, and the main-menu buttons that
/// open them. One call adds it all.
/// </summary>
/// <remarks>
/// The wheel turns in the world's x-y plane at <c>wheelAt</c>, facing -z, so the menu's camera must look at
/// it along +z; its panel of buttons and texts sits on the menu's canvas. The calendar and the wheel's
/// panel go on the menu's canvas; the daily panel has a canvas of its own, which its component switches.
/// The timed panel and the buttons sit on the main menu's home screen, so they go when the menu shows
/// anything else.
/// </remarks>
public static class RewardPanels
{
    /// <summary>The name of the tile template of the daily panel.</summary>
    public const string DailyTile = "DailyRewardTile";

    /// <summary>The name of the choice template of the timed panel.</summary>
    public const string TimedChoice = "TimedRewardChoice";

    /// <summary>The prizes of the wheel's sectors, in sector order.</summary>
    public static readonly string[] WheelPrizes = ["500", "Try Again", "1000", "250", "Try Again", "2000", "100", "750"];

    /// <summary>Rim lights round the wheel.</summary>
    public const int WheelLights = 33;

    /// <summary>
    /// In world units. Sector, peg, label, light and pointer positions are derived from it, but
    /// small sizes such as the hub's 0.35 and the pegs' 0.08 are fixed and do not follow a change.
    /// </summary>
    const float WheelRadius = 1.2f;
    /// <summary>
    /// Sets both the camera's distance in front of the wheel and, with 2 added, its far limit.
    /// </summary>
    const float WheelViewDistance = 4.6f;
    const int SpinSeconds = 5;
    const int SpinTurns = 4;

    /// <summary>The assets the rewards use, to be written as their own asset file.</summary>
    public static AssetSet Assets() => RewardAssets.Build(dailyReward.DayCoins);

    /// <summary>
    /// Adds the rewards to <paramref name="file"/>: their objects, their canvases and their templates; the
    /// calendar and the wheel's panel under <paramref name="canvas"/>; the buttons, the "timereward" text and
    /// the timed panel on <paramref name="homeButtons"/>.
    /// </summary>
    /// <param name="file">The menu scene.</param>
    /// <param name="canvas">The menu's canvas.</param>
    /// <param name="ui">The menu's widget builder (with its click sound).</param>
    /// <param name="mainMenuPanel">The menu's main panel, which the calendar, the daily panel and the wheel hide and show.</param>
    /// <param name="homeButtons">The main menu's home screen, within <paramref name="mainMenuPanel"/>; the mode carousel hides it.</param>
    /// <param name="wheelAt">Where the wheel stands in the world; in front of the menu's camera.</param>
    public static void Add(SceneFile file, Node canvas, Ui ui, Node mainMenuPanel, Node homeButtons, Vector3 wheelAt)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(mainMenuPanel);
        ArgumentNullException.ThrowIfNull(homeButtons);

        Module(file);
        // The row comes before the free gift on the home screen, so the gift's list and message cover it.
        var row = Ui.Filling(homeButtons, "RewardButtons");
        var calendar = Calendar(file, canvas, ui, mainMenuPanel);
        var daily = DailyPanel(file, ui, mainMenuPanel);
        var timed = TimedPanel(file, ui, homeButtons);
        var (wheelPanel, wheelWorld) = Wheel(file, canvas, ui, mainMenuPanel, wheelAt);

        // One row along the bottom of the home screen, above the banner; a countdown sits on its own button.
        RowButton(ui, row, "WheelButton", "PRIZE WHEEL", null, 40f, 190f, Ui.Show(wheelPanel, true), Ui.Show(wheelWorld, true), Ui.Show(mainMenuPanel, false));
        var calendarTimer = RowButton(ui, row, "CalendarButton", "DAILY BONUS", "CalendarTimer", 240f, 190f,
            Ui.Show(calendar.Canvas, true), Ui.Show(calendar.Panel, true), Ui.Show(mainMenuPanel, false));
        calendar.Holder.Set(nameof(dailyReward.rewardTimerTextMenu), Ref.To(calendarTimer!.Get(nameof(TextWidget))));
        RowButton(ui, row, "DailyRewardsButton", "DAILY REWARDS", "TimeReward", 440f, 210f, Ui.Show(daily, true), Ui.Show(mainMenuPanel, false))!
            .Tagged(DailyRewardsInterface.TimeRewardTag);
        RowButton(ui, row, "TimedRewardButton", "GIFT", null, 660f, 120f, Ui.Show(timed, true));
    }

    /// <summary>
    /// A button of the home screen's row, <paramref name="x"/> units from the left; with a countdown, the
    /// caption sits above it and the countdown on a dark strip along the button's foot. Returns the
    /// countdown's text object, if any.
    /// </summary>
    static Node? RowButton(Ui ui, Node row, string name, string caption, string? countdown, float x, float width, params Rec[] calls)
    {
        var button = ui.Button(row, name, "", Ui.BottomLeft, new Vector2(width, 64f), new Vector2(x, -80f), null, calls);
        if (countdown is null)
        {
            Ui.Text(Ui.Filling(button, "Label"), caption, 20, bold: true);
            return null;
        }
        Ui.Label(button, "Label", caption, Ui.Top, new Vector2(width - 12f, 32f), new Vector2(0f, 4f), 20, bold: true);
        var strip = Ui.Pinned(button, "Countdown", Ui.Bottom, new Vector2(width - 16f, 24f), new Vector2(0f, -5f));
        Ui.Image(strip, null, Kit.Hex("#1B2430E8"));
        var text = Ui.Pinned(strip, countdown, Ui.Centre, new Vector2(width - 24f, 22f), Vector2.Zero);
        Ui.Text(text, "", 16, bold: true, colour: "#F2C230");
        return text;
    }

    /// <summary>The rewards module's two components and their integration listeners, each on its own root.</summary>
    static void Module(SceneFile file)
    {
        Rec Reward(string unit, int amount, AssetRef sprite) => new Rec().Set(nameof(Thornvale.Reward.unit), unit).Set(nameof(Thornvale.Reward.reward), amount).Set(nameof(Thornvale.Reward.sprite), sprite);

        // A car reward has no amount: its tile names the car, and its claim gives the car and no coins (a
        // car amount is paid once for every entry of the list, more than any tile could show).
        file.AddObject(new Node("DailyRewards")).With(nameof(DailyRewards)).Set(nameof(DailyRewards.rewards), new List<Rec>
        {
            Reward("coins", 500, RewardAssets.Coins),
            Reward("coins", 1000, RewardAssets.Coins),
            Reward(DailyRewardsInterface.Car2Name, 0, RewardAssets.Car),
            Reward("coins", 2500, RewardAssets.Coins),
            Reward("coins", 5000, RewardAssets.Coins),
            Reward(DailyRewardsInterface.Car7Name, 0, RewardAssets.Car),
            Reward("coins", 10000, RewardAssets.Coins),
        });
        file.AddObject(new Node("TimedRewards")).With(nameof(TimedRewards)).Set(nameof(TimedRewards.rewards), new List<Rec>
        {
            Reward("coins", 200, RewardAssets.Coins),
            Reward("coins", 300, RewardAssets.Gift),
        });
        var listeners = file.AddObject(new Node("RewardListeners"));
        listeners.With(nameof(IntegrationDailyRewards));
        listeners.With(nameof(IntegrationTimedRewards));
    }

    /// <summary>The login calendar: seven tiles, a claim button, a countdown, and a congratulation view per day.</summary>
    static (Node Canvas, Node Panel, Part Holder) Calendar(SceneFile file, Node canvas, Ui ui, Node mainMenuPanel)
    {
        var holder = file.AddObject(new Node("LoginCalendar"));
        var sound = Kit.Sound(holder, RewardAssets.Fanfare);
        var calendar = holder.With(nameof(dailyReward));

        var root = Ui.Filling(canvas, "CalendarCanvas").Hidden();
        Ui.Image(root, SharedAssets.Backdrop, blocks: true);
        var panel = Ui.Pinned(root, "CalendarPanel", Ui.Centre, new Vector2(1100f, 520f), Vector2.Zero);
        Ui.Image(panel, SharedAssets.Panel);
        Ui.Label(panel, "Title", "DAILY BONUS", Ui.Top, new Vector2(700f, 60f), new Vector2(0f, 20f), 44, bold: true);
        Ui.Label(panel, "Hint", "Come back every day: the bonus grows for seven days.", Ui.Top, new Vector2(900f, 30f), new Vector2(0f, 84f), 22);
        var tiles = new List<Ref>();
        for (var day = 0; day < 7; day++)
        {
            var tile = Ui.Pinned(panel, $"Day{day + 1}", Ui.Centre, new Vector2(140f, 200f), new Vector2((day - 3) * 150f, 0f));
            CalendarLook(tile, "Normal", day, RewardAssets.TileNormal);
            CalendarLook(tile, "Marked", day, RewardAssets.TileMarked).Hidden();
            tiles.Add(Ref.To(tile));
        }
        var timer = Ui.Label(panel, "NextBonus", "24:00:00", Ui.Bottom, new Vector2(400f, 36f), new Vector2(0f, -110f), 28, bold: true);
        var claim = ui.Button(panel, "Claim", "CLAIM", Ui.Bottom, new Vector2(240f, 70f), new Vector2(0f, -24f), null, Ui.Call(calendar, nameof(dailyReward.GetDailyReward)));
        var claimed = Ui.Label(panel, "Claimed", "TODAY'S BONUS IS CLAIMED", Ui.Bottom, new Vector2(600f, 70f), new Vector2(0f, -24f), 30, bold: true).Hidden();
        ui.Button(panel, "Close", "X", Ui.TopRight, new Vector2(56f, 56f), new Vector2(-14f, 14f), SharedAssets.RoundButton, Ui.Call(calendar, nameof(dailyReward.CloseRewardPanel)));

        var congrats = Ui.Filling(root, "Congrats").Hidden();
        Ui.Image(congrats, SharedAssets.Backdrop, blocks: true);
        var pictures = new List<Ref>();
        for (var day = 0; day < 7; day++)
        {
            var picture = Ui.Pinned(congrats, $"Picture{day + 1}", Ui.Centre, new Vector2(420f, 420f), new Vector2(0f, -40f)).Hidden();
            pictures.Add(Ref.To(Ui.Image(picture, RewardAssets.Congrats(day))));
        }
        ui.Button(congrats, "Collect", "COLLECT", Ui.Bottom, new Vector2(260f, 70f), new Vector2(0f, -80f), null, Ui.Call(calendar, nameof(dailyReward.CloseCongratsImage)));

        calendar.Set(nameof(dailyReward.reward_backgrounds), tiles)
            .Set(nameof(dailyReward.rewardcanvas), Ref.To(root))
            .Set(nameof(dailyReward.rewardMainPanel), Ref.To(panel))
            .Set(nameof(dailyReward.congrats_panel), Ref.To(congrats))
            .Set(nameof(dailyReward.congrats_image), pictures)
            .Set(nameof(dailyReward.MainMenu), Ref.To(mainMenuPanel))
            .Set(nameof(dailyReward.rewardSound), Ref.To(sound))
            .Set(nameof(dailyReward.rewardTimerText), Ref.To(timer.Get(nameof(TextWidget))))
            .Set(nameof(dailyReward.rewardClaimButton), Ref.To(claim))
            .Set(nameof(dailyReward.rewardClaimedNote), Ref.To(claimed));
        return (root, panel, calendar);
    }

    /// <summary>
    /// Builds one face of a day's tile. The day counts from 0, so 0 reads "DAY 1" and takes the
    /// first entry of DayCoins, which therefore needs at least seven entries. The face is returned
    /// so that the caller can hide it.
    /// </summary>
    static Node CalendarLook(Node tile, string name, int day, AssetRef sprite)
    {
        var look = Ui.Filling(tile, name);
        Ui.Image(look, sprite);
        Ui.Label(look, "Day", $"DAY {day + 1}", Ui.Top, new Vector2(130f, 36f), new Vector2(0f, 10f), 24, bold: true);
        var icon = Ui.Pinned(look, "Icon", Ui.Centre, new Vector2(70f, 70f), Vector2.Zero);
        Ui.Image(icon, RewardAssets.Coins);
        // The invariant culture keeps the thousands mark a comma, as in "1,000", whatever the
        // language of the machine that builds the scene.
        Ui.Label(look, "Coins", dailyReward.DayCoins[day].ToString("N0", CultureInfo.InvariantCulture), Ui.Bottom, new Vector2(130f, 36f), new Vector2(0f, -12f), 24, bold: true);
        return look;
    }

    /// <summary>The daily rewards panel on its own canvas, with its day-tile template.</summary>
    static Node DailyPanel(SceneFile file, Ui ui, Node mainMenuPanel)
    {
        file.AddTemplate(DailyTile, DailyTileTemplate());

        var root = file.AddObject(new Node("DailyRewardsCanvas").OnLayer(Layers.Interface));
        var canvas = root.With(nameof(WidgetCanvas)).Set(nameof(WidgetCanvas.SortOrder), 5).Set(nameof(WidgetCanvas.ReferenceSize), new Vector2(1280f, 720f));
        var backdrop = Ui.Filling(root, "Backdrop");
        Ui.Image(backdrop, SharedAssets.Backdrop, blocks: true);
        // Above the banner, with room for both rows of days: 12 + 170 + 12 + 170 + 12 units.
        var panel = Ui.Pinned(root, "Panel", Ui.Centre, new Vector2(760f, 600f), new Vector2(0f, -28f));
        Ui.Image(panel, SharedAssets.Panel);
        Ui.Label(panel, "Title", "DAILY REWARDS", Ui.Top, new Vector2(600f, 56f), new Vector2(0f, 14f), 40, bold: true);
        var due = Ui.Label(panel, "TimeDue", "", Ui.Top, new Vector2(700f, 32f), new Vector2(0f, 70f), 22);

        var scroll = Ui.Pinned(panel, "Scroll", Ui.Top, new Vector2(700f, 376f), new Vector2(0f, 108f));
        Ui.Image(scroll, null, Kit.Hex("#00000055"));
        var content = Ui.Pinned(scroll, "Days", Ui.TopLeft, new Vector2(700f, 376f), Vector2.Zero);
        var grid = content.With(nameof(GridWidget)).Set(nameof(GridWidget.CellSize), new Vector2(160f, 170f)).Set(nameof(GridWidget.Spacing), new Vector2(12f, 12f))
            .Set(nameof(GridWidget.Padding), new Vector2(12f, 12f)).Set(nameof(GridWidget.Columns), 4).Set(nameof(GridWidget.FitHeight), true);
        var scrollView = scroll.With(nameof(ScrollWidget)).Set(nameof(ScrollWidget.Content), Ref.To(content)).Set(nameof(ScrollWidget.Vertical), true);

        var claim = ui.Button(panel, "Claim", "CLAIM", Ui.Bottom, new Vector2(240f, 70f), new Vector2(0f, -20f), null);
        var close = ui.Button(panel, "Close", "CLOSE", Ui.Bottom, new Vector2(240f, 70f), new Vector2(0f, -20f), SharedAssets.Panel);

        var (message, pictureImage, text, ok) = Message(root, ui, RewardAssets.Coins);

        var holder = file.AddObject(new Node("DailyRewardsPanel"));
        holder.With(nameof(DailyRewardsInterface))
            .Set(nameof(DailyRewardsInterface.canvas), Ref.To(canvas))
            .Set(nameof(DailyRewardsInterface.dailyRewardPrefab), new TemplateRef(DailyTile))
            .Set(nameof(DailyRewardsInterface.panelReward), Ref.To(message))
            .Set(nameof(DailyRewardsInterface.textReward), Ref.To(text.Get(nameof(TextWidget))))
            .Set(nameof(DailyRewardsInterface.buttonCloseReward), Ref.To(ok.Get(nameof(ButtonWidget))))
            .Set(nameof(DailyRewardsInterface.buttonClaimGo), Ref.To(claim))
            .Set(nameof(DailyRewardsInterface.buttonCloseGo), Ref.To(close))
            .Set(nameof(DailyRewardsInterface.buttonClaim), Ref.To(claim.Get(nameof(ButtonWidget))))
            .Set(nameof(DailyRewardsInterface.buttonClose), Ref.To(close.Get(nameof(ButtonWidget))))
            .Set(nameof(DailyRewardsInterface.textTimeDue), Ref.To(due.Get(nameof(TextWidget))))
            .Set(nameof(DailyRewardsInterface.dailyRewardsGroup), Ref.To(grid))
            .Set(nameof(DailyRewardsInterface.scrollRect), Ref.To(scrollView))
            .Set(nameof(DailyRewardsInterface.imageReward), Ref.To(pictureImage))
            .Set(nameof(DailyRewardsInterface.MainMenuPanel), Ref.To(mainMenuPanel));
        return root;
    }

    /// <summary>A claim message over the whole canvas: a card with the reward's picture, its text and an OK button.</summary>
    static (Node Message, Part Picture, Node Text, Node Ok) Message(Node root, Ui ui, AssetRef sprite)
    {
        // Used by both reward canvases, so a change of layout shows in both. It starts hidden, and
        // its text is empty until the owning component fills it; the given sprite is only the
        // first picture.
        var message = Ui.Filling(root, "RewardMessage").Hidden();
        Ui.Image(message, SharedAssets.Backdrop, blocks: true);
        var card = Ui.Pinned(message, "Card", Ui.Centre, new Vector2(560f, 380f), Vector2.Zero);
        Ui.Image(card, SharedAssets.Panel);
        var picture = Ui.Pinned(card, "Picture", Ui.Top, new Vector2(150f, 150f), new Vector2(0f, 30f));
        var image = Ui.Image(picture, sprite);
        // Measured from the card's top, the picture ends at 180, this text spans 215 to 265 and
        // the button starts at 292, so the three do not overlap.
        var text = Ui.Label(card, "Text", "", Ui.Centre, new Vector2(520f, 50f), new Vector2(0f, 50f), 32, bold: true);
        var ok = ui.Button(card, "Ok", "OK", Ui.Bottom, new Vector2(200f, 64f), new Vector2(0f, -24f), null);
        return (message, image, text, ok);
    }

    static Node DailyTileTemplate()
    {
        var tile = new Node("DailyRewardTile").OnLayer(Layers.Interface);
        tile.With(nameof(WidgetRect)).Set(nameof(WidgetRect.Size), new Vector2(160f, 170f));
        // A light tile: a day not reached yet keeps it, an available or claimed day is tinted gold.
        var background = Ui.Image(tile, RewardAssets.TileLight);
        var day = Ui.Pinned(tile, "Day", Ui.Top, new Vector2(150f, 30f), new Vector2(0f, 8f));
        Ui.Text(day, "Day", 22, bold: true, colour: "#263238");
        var icon = Ui.Pinned(tile, "Icon", Ui.Centre, new Vector2(64f, 64f), new Vector2(0f, -4f));
        var image = Ui.Image(icon, RewardAssets.Coins);
        var amount = Ui.Pinned(tile, "Amount", Ui.Bottom, new Vector2(150f, 30f), new Vector2(0f, -10f));
        Ui.Text(amount, "", 20, bold: true, colour: "#263238");
        tile.With(nameof(DailyRewardUI))
            .Set(nameof(DailyRewardUI.showRewardName), false)
            .Set(nameof(DailyRewardUI.textDay), Ref.To(day.Get(nameof(TextWidget))))
            .Set(nameof(DailyRewardUI.textReward), Ref.To(amount.Get(nameof(TextWidget))))
            .Set(nameof(DailyRewardUI.imageRewardBackground), Ref.To(background))
            .Set(nameof(DailyRewardUI.imageReward), Ref.To(image))
            .Set(nameof(DailyRewardUI.colorClaim), Kit.Hex("#FFC107"));
        return tile;
    }

    /// <summary>
    /// The timed reward panel on the home screen, below the experience bar, with its choice template: the
    /// panel, the list of choices and the claim message go with the home screen and lie under every panel
    /// the menu opens over it.
    /// </summary>
    static Node TimedPanel(SceneFile file, Ui ui, Node homeButtons)
    {
        file.AddTemplate(TimedChoice, TimedChoiceTemplate());

        var root = Ui.Filling(homeButtons, "TimedRewardsCanvas");
        var panel = Ui.Pinned(root, "Panel", Ui.TopLeft, new Vector2(300f, 160f), new Vector2(20f, 128f));
        Ui.Image(panel, SharedAssets.Panel);
        Ui.Label(panel, "Title", "FREE GIFT", Ui.Top, new Vector2(200f, 34f), new Vector2(0f, 8f), 26, bold: true);
        var info = Ui.Label(panel, "Info", "", Ui.Centre, new Vector2(280f, 34f), new Vector2(0f, -6f), 26, bold: true);
        var claim = ui.Button(panel, "Claim", "OPEN", Ui.Bottom, new Vector2(160f, 50f), new Vector2(0f, -12f), null);
        ui.Button(panel, "Hide", "X", Ui.TopRight, new Vector2(36f, 36f), new Vector2(-6f, 6f), SharedAssets.RoundButton, Ui.Show(root, false));

        // The choice is the player's next step: it takes the screen until one is picked.
        var choices = Ui.Filling(root, "Choices").Hidden();
        Ui.Image(choices, SharedAssets.Backdrop, blocks: true);
        // One column for each of the two timed rewards, the list in the middle of its card.
        var card = Ui.Pinned(choices, "Card", Ui.Centre, new Vector2(460f, 304f), Vector2.Zero);
        Ui.Image(card, SharedAssets.Panel);
        Ui.Label(card, "Title", "PICK YOUR GIFT", Ui.Top, new Vector2(420f, 44f), new Vector2(0f, 12f), 32, bold: true);
        // A margin round the choices keeps their outlines inside the list's viewport.
        var group = Ui.Pinned(card, "List", Ui.Top, new Vector2(386f, 206f), new Vector2(0f, 68f));
        var grid = group.With(nameof(GridWidget)).Set(nameof(GridWidget.CellSize), new Vector2(180f, 190f)).Set(nameof(GridWidget.Spacing), new Vector2(10f, 0f))
            .Set(nameof(GridWidget.Padding), new Vector2(8f, 8f)).Set(nameof(GridWidget.Columns), 2);
        var scroll = group.With(nameof(ScrollWidget)).Set(nameof(ScrollWidget.Vertical), false);

        var (message, pictureImage, text, ok) = Message(root, ui, RewardAssets.Gift);

        var holder = file.AddObject(new Node("TimedRewardsPanel"));
        holder.With(nameof(TimedRewardsInterface))
            .Set(nameof(TimedRewardsInterface.canvas), Ref.To(root))
            .Set(nameof(TimedRewardsInterface.buttonClaim), Ref.To(claim.Get(nameof(ButtonWidget))))
            .Set(nameof(TimedRewardsInterface.textInfo), Ref.To(info.Get(nameof(TextWidget))))
            .Set(nameof(TimedRewardsInterface.panelReward), Ref.To(message))
            .Set(nameof(TimedRewardsInterface.textReward), Ref.To(text.Get(nameof(TextWidget))))
            .Set(nameof(TimedRewardsInterface.buttonCloseReward), Ref.To(ok.Get(nameof(ButtonWidget))))
            .Set(nameof(TimedRewardsInterface.imageRewardMessage), Ref.To(pictureImage))
            .Set(nameof(TimedRewardsInterface.panelAvailableRewards), Ref.To(choices))
            .Set(nameof(TimedRewardsInterface.rewardPrefab), new TemplateRef(TimedChoice))
            .Set(nameof(TimedRewardsInterface.rewardsGroup), Ref.To(grid))
            .Set(nameof(TimedRewardsInterface.scrollRect), Ref.To(scroll));
        return root;
    }

    static Node TimedChoiceTemplate()
    {
        var choice = new Node("TimedRewardChoice").OnLayer(Layers.Interface);
        choice.With(nameof(WidgetRect)).Set(nameof(WidgetRect.Size), new Vector2(180f, 190f));
        Ui.Image(choice, RewardAssets.TileNormal);
        var icon = Ui.Pinned(choice, "Icon", Ui.Top, new Vector2(80f, 80f), new Vector2(0f, 14f));
        var image = Ui.Image(icon, RewardAssets.Gift);
        var amount = Ui.Label(choice, "Amount", "?", Ui.Centre, new Vector2(170f, 34f), new Vector2(0f, 30f), 28, bold: true);
        var unit = Ui.Label(choice, "Unit", "", Ui.Bottom, new Vector2(170f, 30f), new Vector2(0f, -12f), 20);
        // A template cannot reach the scene's click sound; the choice's button is silent.
        var button = choice.With(nameof(ButtonWidget));
        choice.With(nameof(TimedRewardUI))
            .Set(nameof(TimedRewardUI.textReward), Ref.To(amount.Get(nameof(TextWidget))))
            .Set(nameof(TimedRewardUI.textUnit), Ref.To(unit.Get(nameof(TextWidget))))
            .Set(nameof(TimedRewardUI.imageReward), Ref.To(image))
            .Set(nameof(TimedRewardUI.button), Ref.To(button));
        return choice;
    }

    /// <summary>The prize wheel in the world and its panel on the menu's canvas.</summary>
    static (Node Panel, Node World) Wheel(SceneFile file, Node canvas, Ui ui, Node mainMenuPanel, Vector3 wheelAt)
    {
        var holder = file.AddObject(new Node("PrizeWheel"));
        // The configuration comes first: the wheel reads it when it is created.
        holder.With(nameof(FortuneWheelConfig))
            .Set(nameof(FortuneWheelConfig.prizes), WheelPrizes)
            .Set(nameof(FortuneWheelConfig.tingSound), RewardAssets.Ting)
            .Set(nameof(FortuneWheelConfig.speedMultiplier), SpinTurns)
            .Set(nameof(FortuneWheelConfig.duration), SpinSeconds)
            .Set(nameof(FortuneWheelConfig.illuminatiDots), new[] { RewardAssets.DotRest, RewardAssets.DotLit })
            .Set(nameof(FortuneWheelConfig.animationCurve), new[] { new[] { 0f, 0f, 0f, 2.2f }, new[] { 0.6f, 0.93f, 0.45f, 0.45f }, new[] { 1f, 1f, 0f, 0f } });
        var wheel = holder.With(nameof(FortuneWheel));

        var world = holder.Child("WheelWorld").At(wheelAt).Hidden();
        var disc = world.Child("Wheel");
        disc.With(nameof(Body2D)).Set(nameof(Body2D.Kind), Body2DKind.Kinematic);
        Sprite(disc.Child("Disc"), RewardAssets.WheelDisc, 2f * WheelRadius + 0.1f, 0, Vector3.Zero);
        Sprite(disc.Child("Rim"), RewardAssets.WheelRim, 2f * WheelRadius + 0.3f, 1, Vector3.Zero);
        Sprite(disc.Child("Hub"), RewardAssets.Hub, 0.35f, 6, new Vector3(0f, 0f, -0.01f));

        var parts = disc.Child("Parts");
        var half = MathF.PI / WheelPrizes.Length;
        var wedge = new List<Vector2> { Vector2.Zero, Polar(WheelRadius, MathF.PI / 2f - half), Polar(WheelRadius, MathF.PI / 2f), Polar(WheelRadius, MathF.PI / 2f + half) };
        for (var i = 0; i < WheelPrizes.Length; i++)
        {
            var sector = parts.Child($"Sector{i}");
            sector.With(nameof(PolygonCollider2D)).Set(nameof(PolygonCollider2D.IsTrigger), true).Set(nameof(PolygonCollider2D.Points), wedge);
            var tan = MathF.Tan(half);
            sector.Child("Fill").At(0f, WheelRadius * 0.5f, 0f).Turned(0f, 0f, 180f)
                .With(nameof(SpriteVisual)).Set(nameof(SpriteVisual.Sprite), RewardAssets.Sectors[i % RewardAssets.Sectors.Length])
                .Set(nameof(SpriteVisual.Size), new Vector2(2f * WheelRadius * tan, WheelRadius)).Set(nameof(SpriteVisual.SortingOrder), 2);
            var label = sector.Child("Label").At(0f, WheelRadius * 0.66f, -0.01f).Turned(0f, 0f, 90f);
            var text = label.With(nameof(TextVisual)).Set(nameof(TextVisual.Text), WheelPrizes[i]).Set(nameof(TextVisual.LetterHeight), 0.16f).Set(nameof(TextVisual.Color), Kit.Hex("#FFFFFF"));
            label.With(nameof(SetSortOrder));
            sector.With(nameof(WheelPart)).Set(nameof(WheelPart.valueText), Ref.To(text));
        }

        var pegs = disc.Child("Pegs");
        for (var i = 0; i < WheelPrizes.Length; i++)
        {
            var at = Polar(WheelRadius * 0.93f, MathF.PI / 2f - half - 2f * half * i);
            var peg = pegs.Child($"Peg{i}").At(at.X, at.Y, -0.02f);
            peg.With(nameof(CircleCollider2D)).Set(nameof(CircleCollider2D.Radius), 0.035f);
            peg.With(nameof(DotForSound));
            peg.With(nameof(SpriteVisual)).Set(nameof(SpriteVisual.Sprite), RewardAssets.Peg).Set(nameof(SpriteVisual.Size), new Vector2(0.08f, 0.08f)).Set(nameof(SpriteVisual.SortingOrder), 7);
        }

        var lights = disc.Child("Lights");
        for (var i = 0; i < WheelLights; i++)
        {
            var light = lights.Child($"Light{i}");
            var dot = light.Child("Dot").At(0f, WheelRadius + 0.08f, -0.02f);
            var sprite = dot.With(nameof(SpriteVisual)).Set(nameof(SpriteVisual.Sprite), RewardAssets.DotRest).Set(nameof(SpriteVisual.Size), new Vector2(0.1f, 0.1f)).Set(nameof(SpriteVisual.SortingOrder), 7);
            light.With(nameof(DotLight)).Set(nameof(DotLight.spRend), Ref.To(sprite));
        }

        var pointer = world.Child("Pointer").At(0f, WheelRadius * 0.93f, -0.03f);
        pointer.With(nameof(Body2D)).Set(nameof(Body2D.Kind), Body2DKind.Held);
        var tip = pointer.With(nameof(CircleCollider2D)).Set(nameof(CircleCollider2D.Radius), 0.04f);
        Sprite(pointer.Child("Arrow").At(0f, 0.22f, 0f).Turned(0f, 0f, 180f), RewardAssets.Pointer, 0.3f, 8, Vector3.Zero);

        // The wheel's own view, in front of its readable side: it outranks the garage camera while the
        // wheel is shown, wherever that camera has orbited to, and sees nothing past the wheel.
        var view = world.Child("WheelCamera").At(0f, 0f, -WheelViewDistance);
        view.With(nameof(ViewCamera)).Set(nameof(ViewCamera.FieldOfView), 50f).Set(nameof(ViewCamera.Far), WheelViewDistance + 2f).Set(nameof(ViewCamera.Depth), 10)
            .Set(nameof(ViewCamera.Clear), CameraClear.Color).Set(nameof(ViewCamera.Background), Kit.Hex("#1D2733"));

        var win = world.Child("WinEffect").At(0f, 0f, -0.1f).Hidden();
        Kit.Particles(win, SharedAssets.Celebration, 60f);

        var panel = Ui.Filling(canvas, "WheelPanel").Hidden();
        Ui.Label(panel, "Title", "PRIZE WHEEL", Ui.TopRight, new Vector2(420f, 60f), new Vector2(-30f, 20f), 44, bold: true);
        var coinsPlate = Ui.Pinned(panel, "CoinsPlate", Ui.TopLeft, new Vector2(230f, 56f), new Vector2(20f, 20f));
        Ui.Image(coinsPlate, SharedAssets.Panel);
        var coinIcon = Ui.Pinned(coinsPlate, "Icon", Ui.Left, new Vector2(44f, 44f), new Vector2(8f, 0f));
        Ui.Image(coinIcon, SharedAssets.CoinIcon);
        var coins = Ui.Label(coinsPlate, "Coins", "3,000", Ui.Right, new Vector2(160f, 44f), new Vector2(-10f, 0f), 28, bold: true);
        var selected = Ui.Label(panel, "Selected", "", Ui.Bottom, new Vector2(500f, 36f), new Vector2(0f, -110f), 28, bold: true);
        var spin = ui.Button(panel, "Spin", "SPIN (WATCH AD)", Ui.BottomRight, new Vector2(300f, 76f), new Vector2(-30f, -80f), null);
        var freeSpin = Ui.Label(panel, "FreeSpin", "", Ui.BottomRight, new Vector2(300f, 30f), new Vector2(-30f, -162f), 20);
        freeSpin.With(nameof(TimerForSpin)).Set(nameof(TimerForSpin.timerText), Ref.To(freeSpin.Get(nameof(TextWidget))));
        ui.Button(panel, "Close", "BACK", Ui.BottomLeft, new Vector2(200f, 64f), new Vector2(30f, -80f), null,
            Ui.Show(panel, false), Ui.Show(world, false), Ui.Show(mainMenuPanel, true));

        wheel.Set(nameof(FortuneWheel.spinButton), Ref.To(spin.Get(nameof(ButtonWidget))))
            .Set(nameof(FortuneWheel.SpinButton), Ref.To(spin))
            .Set(nameof(FortuneWheel.coinsText), Ref.To(coins.Get(nameof(TextWidget))))
            .Set(nameof(FortuneWheel.selectedText), Ref.To(selected.Get(nameof(TextWidget))))
            .Set(nameof(FortuneWheel.wheelToRotate), Ref.To(disc))
            .Set(nameof(FortuneWheel.wheelPartsParent), Ref.To(parts))
            .Set(nameof(FortuneWheel.lightsParent), Ref.To(lights))
            .Set(nameof(FortuneWheel.winParticles), Ref.To(win))
            .Set(nameof(FortuneWheel.pointer), Ref.To(tip));
        return (panel, world);
    }

    static void Sprite(Node node, AssetRef sprite, float size, int order, Vector3 at)
    {
        if (at != Vector3.Zero)
            node.At(at);
        node.With(nameof(SpriteVisual)).Set(nameof(SpriteVisual.Sprite), sprite).Set(nameof(SpriteVisual.Size), new Vector2(size, size)).Set(nameof(SpriteVisual.SortingOrder), order);
    }

    /// <summary>
    /// The angle is in radians, counter-clockwise from +x, so π / 2 points straight up: Polar(1.2,
    /// π / 2) is (0, 1.2), up to rounding.
    /// </summary>
    static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
}
