using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The field's own screen layer: the three purchase buttons along the bottom, the boost control on "NEW GUN"
/// that opens its progress offer, and the strip kept for the banner ad.
/// </summary>
public static class DevSceneUI
{
    public const float ButtonRowY = -760f;
    public const float ButtonSpacing = 350f;

    public static DevSceneButtons Build()
    {
        var canvas = UIFactory.BuildCanvas("FieldCanvas", sortingOrder: 0);
        var root = canvas.transform;

        var dropSpeed = UIFactory.BuildUpgradeButton(root, new Vector2(-ButtonSpacing, ButtonRowY), "DROP SPEED");
        var newGun = UIFactory.BuildUpgradeButton(root, new Vector2(0, ButtonRowY), "NEW GUN", noRw: true);
        var dropValue = UIFactory.BuildUpgradeButton(root, new Vector2(ButtonSpacing, ButtonRowY), "DROP VALUE");

        // The boost control: a small badge on the corner of "NEW GUN" that opens its progress offer (the
        // button's next icon), clear of the button's name and of the merge place above it; gone once the last
        // icon is shown.
        var boost = UIFactory.RoundButton("GunBoost", root, new Vector2(160, ButtonRowY + 120), new Vector2(84, 84),
            UIFactory.Orange, UIFactory.OrangeShadow, null, 0, newGun.OpenPopup);
        var face = boost.transform.Find("Face")!;
        UIFactory.AddImage(UIFactory.Node("Icon", face, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-22, -22)),
            Color.white, sprite: UISprites.Star(true), raycast: false);
        newGun.progressOfferControl = boost.gameObject;
        newGun.RefreshProgressOffer();

        var banner = UIFactory.BuildBannerPanel(canvas);
        return new DevSceneButtons(newGun, dropSpeed, dropValue, boost, banner);
    }
}

/// <summary>The purchase buttons of the field, for their owners to bind.</summary>
public sealed record DevSceneButtons(UpgradeButton NewGun, UpgradeButton DropSpeed, UpgradeButton DropValue, Button GunBoost, BannerPlacer Banner);
