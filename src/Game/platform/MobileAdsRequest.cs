namespace Game.Platform;

/// <summary>An ad request; built with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(bool? tagForChildDirectedTreatment) => TagForChildDirectedTreatment = tagForChildDirectedTreatment;

    /// <summary>The child-directed-treatment tag, or null when the builder did not set it.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public sealed class Builder
    {
        private bool? _tagForChildDirectedTreatment;

        public Builder TagForChildDirectedTreatment(bool tagForChildDirectedTreatment)
        {
            _tagForChildDirectedTreatment = tagForChildDirectedTreatment;
            return this;
        }

        public AdRequest Build() => new(_tagForChildDirectedTreatment);
    }
}
