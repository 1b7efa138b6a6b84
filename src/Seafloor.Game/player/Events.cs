namespace Seafloor.Game.Player;

/// <summary>Holder of the joystick's event type.</summary>
public class Events
{
    /// <summary>An event with one vector argument, bound in the scene.</summary>
    public sealed class Vector3
    {
        private readonly Seafloor.Engine.SceneEvent<System.Numerics.Vector3> _event = new();
        public int ListenerCount => _event.ListenerCount;
        public void AddListener(Action<System.Numerics.Vector3> a) => _event.AddListener(a);
        public void RemoveListener(Action<System.Numerics.Vector3> a) => _event.RemoveListener(a);
        public void RemoveAllListeners() => _event.RemoveAllListeners();
        public void Invoke(System.Numerics.Vector3 v) => _event.Invoke(v);
    }
}
