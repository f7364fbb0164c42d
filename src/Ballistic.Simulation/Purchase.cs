using System.Numerics;

namespace Ballistic.Simulation;

/// <summary>A thing for sale on screen: what it is, its price in dollars as charged, and where to press.</summary>
public readonly record struct Purchase(PurchaseKind Kind, double Price, Vector2 Screen, int Index = -1);
