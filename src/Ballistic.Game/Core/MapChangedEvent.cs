namespace Ballistic.Game;

/// <summary>The map index changed to <paramref name="map"/>.</summary>
public delegate void MapChangedEvent(int map);
