global using System.Numerics;
global using Platform;
global using StandardAssets;
global using Color = Platform.Color;
global using Debug = Platform.Debug;

global using Vector2 = System.Numerics.Vector2;
global using Vector3 = System.Numerics.Vector3;
global using Quaternion = System.Numerics.Quaternion;
