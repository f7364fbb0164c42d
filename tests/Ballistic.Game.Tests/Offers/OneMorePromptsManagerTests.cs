/*
 * Checks the one-more-gun offer: when a level may be offered, how a refused offer turns into the
 * permanent button, and how the record of shown and accepted levels brings that button back after
 * a restart. Offers builds the manager with its button over an OffersWorld, whose popup and
 * scripted ads the tests then drive. The last test stands apart and checks the spacing of the
 * button column.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Game.Tests.Offers;

public sealed class OneMorePromptsManagerTests : IDisposable
{
    private OffersWorld _w = new();

    public void Dispose() => _w.Dispose();

    private OneMorePromptsManager Offers()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        _w.Host.Step();
        // The offers object is made only when the game manager has finished loading its scene.
        Assert.True(_w.Host.RunUntil(() => !gm.IsLoadingScene, 2));
        // Kept inactive until the sprites and the button are assigned, so the manager's start-up
        // code finds them in place.
        var go = GameObject.CreateInactive("OneMorePromptsManager");
        var m = go.AddComponent<OneMorePromptsManager>();
        // Indexed by level, so levels 0 to 2 have a picture here.
        m.gunSprites = [UISprites.Gun(0), UISprites.Gun(1), UISprites.Gun(2)];
        var button = new GameObject("PermaOneMore").AddComponent<PermaButtonHelper>();
        // Hidden to begin with, so a visible button later is the manager's doing.
        button.gameObject.SetActive(false);
        button.levelText = new GameObject("Level").AddComponent<Text>();
        button.level = button.levelText.gameObject;
        button.iconImage = new GameObject("Icon").AddComponent<Image>();
        m.oneMoreGunPermaButton = button;
        go.SetActive(true);
        _w.Host.Step();
        return m;
    }

    private static bool ButtonShown(OneMorePromptsManager m) => m.oneMoreGunPermaButton!.gameObject.activeSelf;

    [Fact]
    public void A_level_is_offered_once_per_map_taken_or_not_and_again_after_a_map_change()
    {
        var m = Offers();
        Assert.True(m.OnOneMoreGun(2));
        // The popup slot is taken at once, although the window appears a second later.
        Assert.True(_w.UI.isPopUpOpen);
        _w.Host.RunSeconds(1.2f); // the offer waits a second before it opens
        Assert.Equal(OneMorePromptsManager.REWARD_ID, _w.PopUpRewardId);
        Assert.Equal("lvl 3", _w.UI.popUp!.popUpLevel!.text);
        _w.UI.popUp.OnNoThanksClick();
        Assert.True(ButtonShown(m));
        // The button shows the bare number, where the popup says "lvl 3"; both count from 1.
        Assert.Equal("3", m.oneMoreGunPermaButton!.levelText!.text);
        Assert.Same(m.gunSprites[2], m.oneMoreGunPermaButton.iconImage!.sprite);

        // The level was refused, not taken, but having been shown is enough to block a second
        // offer.
        Assert.False(m.OnOneMoreGun(2));
        Assert.False(_w.UI.isPopUpOpen);

        // Raises the map change through the event hub. It hides the button and deletes the save
        // file, after which level 2 can be offered again.
        EventManager.Instance!.OnMapChanged!(1);
        Assert.False(ButtonShown(m));
        Assert.False(SaveSystem.DataExists(OneMorePromptsManager.SAVE_FILE));
        Assert.True(m.OnOneMoreGun(2));
    }

    /// <summary>
    /// The highest level shown decides. With 3 and 5 shown and 5 taken there is no button, although
    /// 3 was never taken; with 3 taken, level 5 is left and reads "6".
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, new[] { 5 }, null)]
    [InlineData(new[] { 3, 5 }, new[] { 3 }, "6")]
    [InlineData(new int[0], new int[0], null)]
    public void After_a_restart_the_button_comes_back_for_the_highest_offered_level_not_taken(int[] shown, int[] accepted, string? label)
    {
        // Saved before the manager exists, because it reads the record when it starts.
        new PopUpShown { isShownList = [.. shown], isAcceptedList = [.. accepted] }.Save(OneMorePromptsManager.SAVE_FILE);
        var m = Offers();
        Assert.Equal(label is not null, ButtonShown(m));
        if (label is not null) Assert.Equal(label, m.oneMoreGunPermaButton!.levelText!.text);
    }

    [Fact]
    public void A_claim_without_an_ad_shows_the_button_and_a_second_offer_under_another_popup_is_declined_into_it()
    {
        _w.Ads.RewardedReady = false;
        AdManager.Instance!.CheckRewardedAvailable();
        var m = Offers();
        // With no ad ready, pressing the button leaves it on screen and requests no video.
        m.OneMoreGunPermaButton();
        Assert.True(ButtonShown(m));
        Assert.Empty(_w.Ads.RewardedShows);

        // Hidden again, so the check below can't pass on what the first half left behind.
        m.oneMoreGunPermaButton!.gameObject.SetActive(false);
        // An unrelated offer occupies the popup slot. The gun offer still returns true and its
        // level counts as shown, though its window never opened.
        _w.UI.OpenPopup(new PopUpInfo(), null, null, "other", 0, -1, "No thanks");
        Assert.True(m.OnOneMoreGun(4));
        Assert.True(ButtonShown(m)); // declined at once by the busy popup host
        Assert.True(m.popUpShownOneMoreGun.IsShown(4));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { 1 })]
    public void The_button_column_spreads_out_with_three_or_more_buttons(int[] active)
    {
        var column = GameObject.Create<RectTransform>("Column");
        var grid = column.AddComponent<GridLayoutGroup>();
        var helper = column.AddComponent<PermaButtonsPositionHelper>();
        helper.gridLayoutGroup = grid;
        var buttons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = GameObject.Create<RectTransform>("B" + i);
            buttons[i].transform.SetParent(column.transform, false);
            buttons[i].SetActive(active.Contains(i));
        }
        helper.permaButtons = buttons;
        // The helper gets one frame to count the active buttons and set the spacing.
        _w.Host.Step();
        // Three active buttons give 22; two or one give 15, whichever positions they hold.
        Assert.Equal(active.Length > 2 ? new Vector2(0, 22) : new Vector2(0, 15), grid.spacing);
    }
}
