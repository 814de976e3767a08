namespace Tarn;

/// <summary>
/// How the things of a level file become scene objects. The geometry (floors, walls, roofs) and the
/// named children are built by <see cref="LevelTemplateBuilder"/>; everything the pupil acts on is
/// made by these hooks, which the gameplay content sets. A hook left empty places nothing.
/// </summary>
public sealed class LevelPlacers
{
    public Func<LevelData, LevelItem, Transform, SceneObject?>? Item;
    public Func<LevelData, LevelDinosaur, Transform, SceneObject?>? Dinosaur;
    public Func<LevelData, LevelMonster, Transform, SceneObject?>? Monster;
    public Func<LevelData, LevelFire, Transform, SceneObject?>? Fire;
    public Func<LevelData, LevelSpark, Transform, SceneObject?>? Spark;
    public Func<LevelData, LevelDoor, Transform, SceneObject?>? Door;
    public Func<LevelData, LevelGasFog, Transform, SceneObject?>? GasFog;
    public Func<LevelData, LevelSign, Transform, SceneObject?>? Sign;
    public Func<LevelData, LevelTrigger, Transform, SceneObject?>? Trigger;

    /// <summary>Fills the exit child (the shelter's map object, its area collider and effect).</summary>
    public Action<LevelData, SceneObject>? Shelter;

    /// <summary>Runs last, on the level's root: the stage map component and its settings go on here.</summary>
    public Action<LevelData, SceneObject, LevelTemplateParts>? Finish;

    /// <summary>The placers the game uses; content registration fills them before any level loads.</summary>
    public static LevelPlacers Game { get; set; } = new();
}

/// <summary>The named parts of a built level template, handed to <see cref="LevelPlacers.Finish"/>.</summary>
public sealed record LevelTemplateParts(
    SceneObject Root, Transform PlayerStartPosition, Transform AIAvatars, Transform MapObjectExit,
    Transform Items, Transform MapObjects, Transform Geometry, IReadOnlyList<SceneObject> Roofs);
