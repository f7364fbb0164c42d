/*
 * Supplies fallback values that RemoteConfigKinds pairs with RemoteConfigKeys through reflection,
 * by constant name. The declared type counts as much as the value: int marks a key's number as
 * whole and bool lists the key as a switch, so changing a type reclassifies its key.
 */
namespace Ballistic.Game;

/// <summary>Built-in defaults of the remote values (JSON keys default to their packaged text).</summary>
public static class RemoteConfigDefaults
{
    public const float START_MONEY = 30f;
    public const int NEXT_LEVEL_INFLATION = 5;
    public const int RATE_US_SECONDS = 90;
    public const int SPECIAL_BALL_DROP_FREQUENCY = 15;
    public const int SECOND_PIPE_PRICE = 500000;
    public const bool USE_MESH_CHANGE = false;
    public const float CLONER_GUN_FREQUENCY = 5f;
    public const float CLONER_GUN_RANGE = 4f;
    public const int ADD_TURRET_POPUP_FIRST_LEVEL = 2;
    public const bool IS_PIPE_DOWN = true;
    public const float MYSTERY_BOX_SPAWN_FREQUENCY = 60f;
    public const float RANDOM_TURRET_WAIT_TIME = 30f;
    public const bool SHOW_AREAS_ON_TUTORIAL = false;
    public const float TUTORIAL_WAIT = 1f;
    public const float INCOME_POPUP_SHOW_TIME = 130f;
    public const float FIRE_RATE_POPUP_SHOW_TIME = 230f;
    public const bool USE_HAPTIC = true;
    public const float INTERSTITIAL_FREQUENCY = 60f;
    public const float INITIAL_INTERSTITIAL_TIME = 150f;
    /// <summary>
    /// The key's row accepts 0.01 to 60, so a remote 0.005 is refused and a caller passing this
    /// default gets 0.4.
    /// </summary>
    public const float DROP_DELAY = 0.4f;
    public const int ADD_BALL_POPUP_FIRST_LEVEL = 1;
    public const bool USE_OLD_ECONOMY = true;
}
