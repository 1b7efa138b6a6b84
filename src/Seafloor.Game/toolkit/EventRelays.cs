/*
 * Turns engine callbacks and direct requests into events that other code can listen to, and
 * defines some small data holders. A TriggerOrCollisionEvents component compares the other
 * object's tag with the name of its chosen AllTags member, and on a match passes the collider or
 * contact on through one of its events. EventTrigger has no such filter and raises its event
 * whenever ActionPerform is called. The remaining classes carry transform values or lists and have
 * no behaviour of their own.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Toolkit;

/// <summary>Tags a relay can react to; each name is also the tag text.</summary>
public enum AllTags
{
    /// <summary>
    /// None is matched like the other members, against the literal tag text "None"; it is neither a
    /// wildcard nor an off switch.
    /// </summary>
    None = 0,
    /// <summary>
    /// Renaming a member changes the tag text a relay looks for, so the tags set on scene objects
    /// must change with it.
    /// </summary>
    Player = 1,
    Childs = 2,
    CollidingObstacle = 3,
    RampEntrance = 4,
    Ramp = 5,
    Gap = 6,
    Boss = 7,
    BossWeapon = 8,
}

/// <summary>The two event types a relay raises.</summary>
public static class ColliderEvents
{
    /// <summary>
    /// Inside ColliderEvents the plain name Collider means this class, so the engine's type has to
    /// be written out in full.
    /// </summary>
    public sealed class Collider
    {
        private readonly SceneEvent<Seafloor.Engine.Physics.Collider> _event = new();
        public int ListenerCount => _event.ListenerCount;
        public void AddListener(Action<Seafloor.Engine.Physics.Collider> a) => _event.AddListener(a);
        public void RemoveListener(Action<Seafloor.Engine.Physics.Collider> a) => _event.RemoveListener(a);
        public void RemoveAllListeners() => _event.RemoveAllListeners();
        public void Invoke(Seafloor.Engine.Physics.Collider c) => _event.Invoke(c);
    }

    public sealed class Collision
    {
        private readonly SceneEvent<Contact> _event = new();
        public int ListenerCount => _event.ListenerCount;
        public void AddListener(Action<Contact> a) => _event.AddListener(a);
        public void RemoveListener(Action<Contact> a) => _event.RemoveListener(a);
        public void RemoveAllListeners() => _event.RemoveAllListeners();
        public void Invoke(Contact c) => _event.Invoke(c);
    }
}

/// <summary>Relays trigger and contact calls with objects of one tag to events bound in the scene.</summary>
public sealed class TriggerOrCollisionEvents : Component
{
    // set by the scene builder
    internal AllTags allTags;
    /// <summary>
    /// The event objects stay the same for the relay's lifetime; only their listeners change.
    /// </summary>
    public readonly ColliderEvents.Collider trigEnter = new();
    public readonly ColliderEvents.Collision colEnter = new();
    public readonly ColliderEvents.Collider trigExit = new();

    // a switch of names, so contacts never box the enum into a string
    private string CurrentString => allTags switch
    {
        AllTags.None => nameof(AllTags.None),
        AllTags.Player => nameof(AllTags.Player),
        AllTags.Childs => nameof(AllTags.Childs),
        AllTags.CollidingObstacle => nameof(AllTags.CollidingObstacle),
        AllTags.RampEntrance => nameof(AllTags.RampEntrance),
        AllTags.Ramp => nameof(AllTags.Ramp),
        AllTags.Gap => nameof(AllTags.Gap),
        AllTags.Boss => nameof(AllTags.Boss),
        AllTags.BossWeapon => nameof(AllTags.BossWeapon),
        _ => allTags.ToString(),
    };

    protected override void OnTriggerEntered(Seafloor.Engine.Physics.Collider other)
    {
        // The match is exact and case-sensitive, so a relay set to Ramp ignores an object tagged
        // "RampEntrance". The wanted tag is worked out on each call, so a changed allTags applies
        // from the next one.
        if (other.sceneObject.tag == CurrentString) trigEnter.Invoke(other);
    }

    protected override void OnTriggerLeft(Seafloor.Engine.Physics.Collider other)
    {
        if (other.sceneObject.tag == CurrentString) trigExit.Invoke(other);
    }

    protected override void OnContactBegan(Contact contact)
    {
        // Only the beginning of a contact is relayed; unlike triggers, contacts have no matching
        // exit event here.
        if (contact.sceneObject.tag == CurrentString) colEnter.Invoke(contact);
    }
}

/// <summary>Raises a scene-bound event on request.</summary>
public sealed class EventTrigger : Component
{
    // bound by the scene builder
    internal SceneEvent? onActionPerform = new();

    /// <summary>
    /// A null event makes the request do nothing.
    /// </summary>
    public void ActionPerform() => onActionPerform?.Invoke();
}

public sealed class TransformProperty
{
    public Vector3 TransformPos;
    public Vector3 TransformRot;
    public Vector3 TransformScale;

    public TransformProperty(Vector3 pos, Vector3 rot, Vector3 scale)
    {
        TransformPos = pos;
        TransformRot = rot;
        TransformScale = scale;
    }
}

public sealed class MainTransList
{
    /// <summary>
    /// Starts as an empty list rather than null, so callers can add to it straight away.
    /// </summary>
    public List<Transform> Trans = new();
}

public sealed class MainObjectList
{
    public List<SceneObject> ObjMain = new();
}

public sealed class UsedMats
{
    public List<Material> MainMats = new();
}

public sealed class LocalData
{
    public List<string> LocalStrings = new();
}

public sealed class StoreData
{
}

public sealed class Declarations : Component
{
}
