using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// The last step of building a level template: the stage map on the root with the level file's
/// time, start items, tasks and extent, and a shelter at the exit when no placer made one.
/// </summary>
public static class StageMapContent
{
    /// <summary>How high the shelter area reaches: a standing firefighter is inside it.</summary>
    public const float ShelterHeight = 3f;

    public static readonly Color ShelterColor = UiStyle.Hex(0x4CC46A);

    /// <summary>Sets itself as the game's Finish hook, keeping one that was there before it.</summary>
    public static void Install(LevelPlacers placers)
    {
        var previous = placers.Finish;
        if (previous == (Action<LevelData, SceneObject, LevelTemplateParts>)Finish) return;
        placers.Finish = previous is null ? Finish : (level, root, parts) => { previous(level, root, parts); Finish(level, root, parts); };
    }

    public static void Finish(LevelData level, SceneObject root, LevelTemplateParts parts)
    {
        if (parts.MapObjectExit.SceneObject.GetComponentInChildren<EmMapObject>() is null) BuildShelter(level, parts.MapObjectExit);

        var map = root.AddComponent<EmStageGameMap>();
        var s = level.Settings;
        map.Setting.GameTime = s.GameTime;
        map.Setting.StartItemsCount = s.StartItemsCount.ToArray();
        map.MapInfos.SizeX = level.SizeX;
        map.MapInfos.SizeZ = level.SizeZ;
        map.MapInfos.Items = parts.Items.SceneObject;
        map.MapInfos.AIAvatars = parts.AIAvatars.SceneObject;
        var c = map.GameLevelClearCondition;
        c.PutOffAllFires = s.PutOffAllFires;
        c.SaveDinos = s.SaveDinos;
        c.Spark = s.Spark;
        c.Exit = s.Exit;

        var info = root.AddComponent<EmLevelInfo>();
        info.Title = level.Title;
        info.RealLife = level.RealLife;
    }

    /// <summary>The shelter: its map object, a trigger box over the exit cells, a mat and the glow shown when the tasks are done.</summary>
    public static void BuildShelter(LevelData level, Transform exit)
    {
        var size = new Vector3(level.Exit.Size.X, ShelterHeight, level.Exit.Size.Y);
        var shelter = new SceneObject("Shelter", exit);
        shelter.AddComponent<EmMapObject>().MapObjectType = eMapObjectType.Shelter;
        var area = shelter.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = size;
        area.Center = new Vector3(0f, ShelterHeight / 2f, 0f);

        var mat = Primitives.Create(PrimitiveType.Box, "Mat", shelter.Transform, Material.Opaque(ShelterColor.WithAlpha(1f) * 0.9f));
        mat.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        mat.Transform.LocalScale = new Vector3(size.X - 0.2f, 0.04f, size.Z - 0.2f);

        var glow = new SceneObject("Glow", shelter.Transform);
        glow.Transform.Forward = Vector3.UnitY;
        var ps = glow.AddComponent<ParticleSystem>();
        // stopped until the stage map plays it
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(size.X, 0.1f, size.Z);
        ps.EmissionRate = 18f;
        ps.StartLifetime = new FloatRange(1.2f, 1.8f);
        ps.StartSpeed = new FloatRange(1f, 1.8f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, new Color(0.6f, 1f, 0.6f, 0.9f)), new GradientKey(1f, new Color(0.8f, 1f, 0.7f, 0f)));
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 80;
    }
}
