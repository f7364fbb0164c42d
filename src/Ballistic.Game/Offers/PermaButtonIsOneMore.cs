using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Marks the one-more-gun permanent button; nothing looks for it.</summary>
public sealed class PermaButtonIsOneMore : Component
{
}
