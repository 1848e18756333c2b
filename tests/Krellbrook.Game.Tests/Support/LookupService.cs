using Krellbrook.Game.Services;

namespace Krellbrook.Game.Tests.Support;

/// <summary>A service with no behaviour of its own, for the class-wide lookup.</summary>
public sealed class LookupService : Singleton<LookupService>;
