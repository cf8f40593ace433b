using Nightstep.Engine;

namespace StandardAssets;

/// <summary>The persistent start-up component of the loading scene.</summary>
public class Initialize : Behaviour;
