global using System.Numerics;
global using Platform;
global using Color = Platform.Color;
global using Debug = Platform.Debug;
global using Object = Platform.EngineObject;
global using Random = Platform.Random;
global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;
