using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class LevelLoader
{
    /// <summary>
    /// The next-map purchase: the balls go back to the pool, the map number goes up, the roster, merge row and
    /// cells start over, the price is paid, the new map is loaded, and then the map-changed event lets the other
    /// subsystems reset. Ignored when there is no offer or it cannot be paid.
    /// </summary>
    public void GoToNextLevel()
    {
        var gm = GameManager.Instance;
        if (gm is null || !HasNextMapOffer || gm.Coins < price) return;

        _balls.Clear();
        GameObject.FindGameObjectsWithTag(Tag.BALL, _balls);
        var pooler = ObjectPooler.Instance;
        foreach (var ball in _balls)
        {
            if (pooler is not null) pooler.DeSpawnObject(PooleableObject.Ball, ball);
            else ball.SetActive(false);
        }
        _balls.Clear();

        double paid = price;
        gm.GoToNextMap(() =>
        {
            var roster = turretManager ?? TurretManager.Instance;
            roster?.ResetForNewMap();
            mergeArea?.ResetArea();
            gridHelper?.ResetCells();
            gm.Coins -= paid;
            Kesmir_Manager.Instance?.NextMapUnlocked(paid);
            LoadLevel();
            roster?.OnIngameTurretChange();
        });
    }
}
