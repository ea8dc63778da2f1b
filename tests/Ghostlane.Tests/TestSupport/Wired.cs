using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A component with fields of every kind the scene files and copies handle.</summary>
public class Wired : Behaviour
{
    public int m_Count;
    public float m_Speed;
    public string m_Label = "";
    public bool m_Flag;
    public Vector3 m_Point;
    public List<Vector3> m_Points = new();
    public int[] m_Ids = [];
    public SceneObject? m_Target;
    public Transform? m_TargetTransform;
    public Wired? m_Other;
    public List<SceneObject> m_Lights = new();
    public List<WiredRow> m_Rows = new();
}

/// <summary>A plain record filled from a file by its public fields.</summary>
public class WiredRow
{
    public int id;
    public string name = "";
}
