using System.Numerics;
using System.Text.Json.Serialization;
using Haulbay.Engine;

namespace Database;

/// <summary>
/// One delivery job, authored in Resources/Job/JobN.json. Positions are world metres (Y up);
/// the cargo template is held by name and looked up when the cargo is loaded.
/// </summary>
[Serializable]
public class Job
{
    /// <summary>Catalog key; also the id in the saved job list and in <see cref="Pool.JobToDo"/>.</summary>
    public int JobID;

    /// <summary>Title on the job board.</summary>
    public string? JobName;

    /// <summary>1 to 5; higher levels get higher tiers.</summary>
    public int Tier;

    /// <summary>Base pay in money.</summary>
    public float Cost;

    /// <summary>Time allowance; carried, not enforced.</summary>
    public float TimeLimit;

    /// <summary>Base experience.</summary>
    public float Exp;

    /// <summary>Template name of the cargo: a root whose direct children are the cargo items.</summary>
    public string? LoadsObject;

    /// <summary>Cargo name shown on the job board.</summary>
    public string? LoadsName;

    /// <summary>Cargo weight in kilograms.</summary>
    public float Weight;

    public string? OriginName;
    public Vector3 OriginPosition;
    public Quaternion OriginRotation;
    public string? DestName;
    public Vector3 DestPosition;
    public Quaternion DestRotation;

    // The valid tiers, set on every new record.
    private readonly int[] tiers = [1, 2, 3, 4, 5];

    /// <summary>Whether <see cref="Tier"/> is one of the valid tiers.</summary>
    [JsonIgnore]
    public bool HasValidTier => Array.IndexOf(tiers, Tier) >= 0;

    /// <summary>The cargo template, or none when no template of that name is registered.</summary>
    [JsonIgnore]
    public Template? LoadsObjectTemplate => LoadsObject is null ? null : Template.Get(LoadsObject);
}
