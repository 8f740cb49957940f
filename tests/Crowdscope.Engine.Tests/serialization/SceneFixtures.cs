/*
 * Supplies the types that the serialization tests name in their JSON, found through a registry
 * built from this assembly. Turret is the central one: it holds plain values, data objects, assets
 * and references to Part and Eye, and notes in Awake what had been filled in by then. Class and
 * field names are part of the test data, so renaming one breaks the JSON texts and expected error
 * fields. Field initializers matter too, since values equal to them are left out on writing and
 * stay in place when a file is silent.
 */
using System.Numerics;

namespace Crowdscope.Engine.Tests;

/// <summary>Small components and data types that the serialization tests read and write.</summary>
public static class SceneFixtures
{
    /// <summary>
    /// The values have gaps, so a number read as a position would give a wrong result: 6 is Tattoo,
    /// which stands at position 3.
    /// </summary>
    public enum Vision
    {
        None = 0,
        Item = 2,
        Color = 3,
        Tattoo = 6,
    }

    /// <summary>A shared asset: made once per file and referenced by id.</summary>
    public sealed class Paint
    {
        public string Name = "";
        public Color Tint = Color.White;
        public float Shininess;
    }

    /// <summary>
    /// Cannot be made itself, so data for a field of this type has to name the subclass.
    /// </summary>
    public abstract class Shape
    {
        public float Size = 1f;
    }

    public sealed class BoxShape : Shape
    {
        public Vector3 Extents = Vector3.One;
    }

    public sealed class SphereShape : Shape
    {
        public int Rings = 8;
    }

    /// <summary>A positional record: made through its constructor.</summary>
    public sealed record SlotRecord(string Name, int Index);

    /// <summary>Something a field may hold by interface: a component or a plain object.</summary>
    public interface ILookable
    {
    }

    public sealed class Eye : Component, ILookable
    {
        public float FieldOfView = 60f;
        public int CullingMask = -1;
    }

    public sealed class Part : Component
    {
        /// <summary>
        /// Points back to Turret while Turret lists its parts, so the two can refer to each other
        /// in a circle.
        /// </summary>
        public Turret? Owner;
        public Vision _Vision;
        public string _UniqueName = "";
    }

    /// <summary>Carries every kind of value the scene data holds; records what Awake saw.</summary>
    public sealed class Turret : Component
    {
        /// <summary>
        /// Written files follow the order of these declarations, so moving a field changes the text
        /// that the layout test expects.
        /// </summary>
        public string UniqueCharName = "";
        public int ID;
        public Vision _ScopeType = Vision.None;
        public Vision[] m_levelScopes = [];
        public Color32 _IconColor;
        public List<Color32> m_clothsColors = new();
        public Vector3 m_offset;
        public Vector2 m_delta;
        public Quaternion m_rot = Quaternion.Identity;
        public Transform? m_pivot;
        public Paint? m_paint;
        public Paint[] m_paints = [];
        public Shape? m_shape;
        public List<Shape> m_shapes = new();
        public SlotRecord? m_slot;
        public Dictionary<int, string> m_names = new();
        public GameObject? m_bulletTemplate;
        public Part? m_templatePart;
        public Color m_tint = Color.White;
        public int? m_maybe;
        public float m_speed = 2.5f;

        [NonSerialized]
        public int m_runtimeOnly;

        /// <summary>
        /// Private fields are filled from files under these very names; the properties below only
        /// let tests read them.
        /// </summary>
        private int[] m_clampX = [0, 0];
        /// <summary>
        /// Starts as true so that the false in the sample scene can be told from a field that was
        /// skipped.
        /// </summary>
        private bool m_isBoy = true;
        private Eye? m_cam = null;
        private List<GameObject?> m_targets = new();
        private List<Part> m_parts = new();

        public event Action? OnFire;

        public int[] ClampX => m_clampX;

        public bool IsBoy => m_isBoy;

        public Eye? Cam => m_cam;

        public IReadOnlyList<GameObject?> Targets => m_targets;

        public IReadOnlyList<Part> Parts => m_parts;

        public string? SeenInAwake { get; private set; }

        public void Fire() => OnFire?.Invoke();

        /// <summary>
        /// An unset camera leaves its part of the text empty, because interpolation prints null as
        /// nothing.
        /// </summary>
        protected internal override void Awake() =>
            SeenInAwake = $"{UniqueCharName}|{m_clampX.Length}|{m_cam?.FieldOfView}|{m_parts.Count}";
    }

    /// <summary>Engine assets held inside a plain data object.</summary>
    public sealed class AssetHolder
    {
        public Sprite? Icon;
        public Sprite? Background;
        public Texture2D? Texture;
    }

    public sealed class AssetHolderComponent : Component
    {
        public AssetHolder? Assets;
        /// <summary>
        /// The declared types of Look and Anything do not say whether the value is a game object, a
        /// component or plain data, so reader and writer must settle that from the data.
        /// </summary>
        public ILookable? Look;
        public object? Anything;
    }
}
