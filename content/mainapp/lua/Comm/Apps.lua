-- The sub-apps the home screen offers. name: the app's folder on the CDN (lower case); version: its CDN
-- version folder; icon: a sprite of the main app's common bundle; entry: the script whose table the home
-- screen opens (it has Open(context) and Close()); bundles: the app's asset bundles to open first.
-- The games come first; the two small demos of the shell close the list.
return {
    {
        name = "memory",
        title = "Memory",
        version = 1,
        icon = "icon_memory",
        entry = "Memory/Main",
        bundles = { "memory/memory_game.vexa" },
    },
    {
        name = "sorting",
        title = "Shape Sort",
        version = 1,
        icon = "icon_sorting",
        entry = "Sorting/Main",
        bundles = { "sorting/sorting_game.vexa" },
    },
    {
        name = "scratch",
        title = "Scratch Card",
        version = 1,
        icon = "icon_scratch",
        entry = "Scratch/Main",
        bundles = { "scratch/scratch_game.vexa" },
    },
    {
        name = "stickers",
        title = "Sticker Book",
        version = 1,
        icon = "icon_stickers",
        entry = "Stickers/Main",
        bundles = { "stickers/stickers_game.vexa" },
    },
    {
        name = "colouring",
        title = "Colouring Book",
        version = 1,
        icon = "icon_colouring",
        entry = "Colouring/Main",
        bundles = { "colouring/colouring_game.vexa", "colouring/colouring_pages.vexa" },
    },
    {
        name = "paint3d",
        title = "Paint & Spin",
        version = 1,
        icon = "icon_paint3d",
        entry = "Paint3d/Main",
        bundles = { "paint3d/paint3d_toy.vexa" },
    },
    {
        name = "counter",
        title = "Tap Counter",
        version = 1,
        icon = "icon_counter",
        entry = "Counter/Main",
        bundles = { "counter/counter_game.vexa" },
    },
    {
        name = "gallery",
        title = "Picture Viewer",
        version = 1,
        icon = "icon_gallery",
        entry = "Gallery/Main",
        bundles = { "gallery/gallery_pictures.vexa" },
    },
}
