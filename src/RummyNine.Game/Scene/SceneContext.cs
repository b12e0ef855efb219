using RummyNine.Engine;

namespace RummyNine.Game.SceneSetup;

/// <summary>What each subsystem's builder gets: the scene, the managers' object and the screen canvas.</summary>
public sealed record SceneContext(RummyNine.Engine.Scene Scene, GameObject Managers, GameObject Canvas, GameSceneOptions Options);
