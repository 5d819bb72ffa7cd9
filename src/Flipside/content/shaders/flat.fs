// The vertex colour as it is: the inside of the interface's large cards and buttons, where the shape covers every pixel
// whole. Nothing more per pixel, so the software renderer fills it at its fastest; the rim goes through shape.fs.
void main()
{
    finalColor = fragColor;
}
