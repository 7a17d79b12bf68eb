namespace Engine.Rendering;

/// <summary>How particles are drawn: soft round dots, or flat spinning flakes.</summary>
public enum ParticleLook { Soft, Flake }
