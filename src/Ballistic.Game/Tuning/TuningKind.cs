namespace Ballistic.Game;

/// <summary>What a remote value is edited as in the tuning panel.</summary>
public enum TuningKind
{
    Number,
    Switch,
    Table,
}
