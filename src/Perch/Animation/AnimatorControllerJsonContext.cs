using System.Text.Json.Serialization;

namespace Perch.Animation;

/// <summary>The serializer's view of the controller file's shape, written by the build instead of found by reflection.</summary>
[JsonSerializable(typeof(AnimatorControllerJson))]
internal sealed partial class AnimatorControllerJsonContext : JsonSerializerContext;
