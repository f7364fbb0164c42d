namespace Ballistic.Game;

/// <summary>The tutorial has ended.</summary>
public delegate void TutorialOverEvent();
