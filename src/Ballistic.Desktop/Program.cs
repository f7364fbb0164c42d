using Ballistic.Engine;
using Ballistic.Game.Scenes;

using var host = new HeadlessHost();
GameScenes.RegisterAll();
SceneManager.LoadScene(GameScenes.Boot);
host.RunSeconds(1);
Console.WriteLine($"frames={Time.frameCount}");
