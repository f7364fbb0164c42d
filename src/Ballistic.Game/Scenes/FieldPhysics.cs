using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The field's physics layers and who meets whom. A ball in its pipe ("BallBouncePoint") meets only the
/// deflector; a ball in play ("Ball") meets the walls, the deflector and the collector (balls pass through each
/// other, so a busy pipe never jams); bills meet
/// the bill floor and each other. Guns ("Turret" on the field, "Default" while carried) meet no ball or bill.
/// Every layer of the field has its own index here, the cells' ray targets too, so no two names share one.
/// </summary>
public static class FieldPhysics
{
    public const int FIELD = 6;
    public const int DEFLECTOR = 7;
    public const int BALL = 8;
    public const int BALL_BOUNCE_POINT = 9;
    public const int TURRET = 10;
    public const int COLLECTOR = 11;
    public const int DOLLAR_BILL = 12;
    public const int FLOOR = 13;
    public const int BILL_PILE = 14;
    /// <summary>The cells' 3D ray targets ("Cell"), named by the placement scene; no 2D body lies on it.</summary>
    public const int CELL = 15;

    public const string FieldName = "Field";
    public const string DeflectorName = "Deflector";
    public const string CollectorName = "Collector";
    public const string DollarBillName = "DollarBill";
    public const string FloorName = "Floor";
    public const string BillPileName = "BillPile";

    /// <summary>The layers whose meetings this table decides; pairs of other layers are left as they are.</summary>
    private static readonly int[] s_ours = [FIELD, DEFLECTOR, BALL, BALL_BOUNCE_POINT, COLLECTOR, DOLLAR_BILL, FLOOR, BILL_PILE];

    private static readonly (int, int)[] s_meet =
    [
        (BALL, FIELD), (BALL, DEFLECTOR), (BALL, COLLECTOR),
        (BALL_BOUNCE_POINT, DEFLECTOR),
        (DOLLAR_BILL, FLOOR), (DOLLAR_BILL, BILL_PILE),
    ];

    public static void Define()
    {
        PhysicsLayers.Define(FIELD, FieldName);
        PhysicsLayers.Define(DEFLECTOR, DeflectorName);
        PhysicsLayers.Define(BALL, Layer.BALL);
        PhysicsLayers.Define(BALL_BOUNCE_POINT, Layer.BALL_BOUNCE_POINT);
        PhysicsLayers.Define(TURRET, Layer.TURRET);
        PhysicsLayers.Define(COLLECTOR, CollectorName);
        PhysicsLayers.Define(DOLLAR_BILL, DollarBillName);
        PhysicsLayers.Define(FLOOR, FloorName);
        PhysicsLayers.Define(BILL_PILE, BillPileName);

        foreach (int a in s_ours)
            for (int b = 0; b < PhysicsLayers.Count; b++)
                Physics2D.IgnoreLayerCollision(a, b, true);
        foreach (var (a, b) in s_meet) Physics2D.IgnoreLayerCollision(a, b, false);
    }

    /// <summary>The mask of the layers balls are found on (for guns' searches and bullets' sweeps).</summary>
    public static int BallMask => 1 << BALL;
}
