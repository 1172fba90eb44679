public sealed partial class RoadGenerator
{
    /// <summary>One continuous run of rings (one road piece) inside a mesh's vertex list, 8 vertices a ring.</summary>
    public struct Block
    {
        /// <summary>Index of the piece's first vertex.</summary>
        public int vertexBegin;

        /// <summary>Number of ring vertices of the piece (caps not included).</summary>
        public int vertexCount;

        /// <summary>The piece whose ring vertices start at <paramref name="vertexBegin"/>, <paramref name="vertexCount"/> of them.</summary>
        public Block(int vertexBegin, int vertexCount)
        {
            this.vertexBegin = vertexBegin;
            this.vertexCount = vertexCount;
        }
    }
}
