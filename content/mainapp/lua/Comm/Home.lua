-- The home screen: the sub-apps the main app offers, with install, update, open and delete. The global
-- table Home is also the automation surface that scripted runs drive (see content/README.md).
require "Comm/UI"
local cjson = require "cjson"

Home = {}

Home.Messages = {
    Welcome = "Pick an app to install or open.",
    NoNetwork = "No network connection. Connect to the internet and try again.",
    DownloadFailed = "Downloading %s failed. Check the connection and try again.",
    Downloading = "Downloading %s...",
    Updating = "Updating %s...",
    Installed = "%s is installed.",
    Updated = "%s is up to date.",
    Deleted = "%s was deleted.",
    Busy = "Wait until %s has finished downloading.",
    NotInstalled = "%s is not installed yet.",
    OpenFailed = "%s could not be opened.",
    Unknown = "There is no app named %s.",
    NotPlaced = "%s could not be installed completely. Try again later.",
    ConfirmDelete = "Delete %s?",
    ConfirmDeleteNote = "You can install it again later.",
}

Home.CanvasName = "[Home]"
Home.LoadingPageName = "LoadingPage"

local catalogue = require "Comm/Apps"
local state = {
    screen = "none",   -- "home", "app" (a sub-app is open) or "loading" (on the way back)
    message = Home.Messages.Welcome,
    busy = nil,        -- { name, kind = "install" | "update", progress, failed }
    confirm = nil,     -- the app whose deletion waits for an answer
    open = nil,        -- the open sub-app's name
}
local views = { canvas = nil, rows = {}, status = nil, dialog = nil, list = nil, sprites = {} }
local current = nil    -- the open sub-app's script table

local function find(name)
    for _, app in ipairs(catalogue) do
        if app.name == name then
            return app
        end
    end
    return nil
end

local function store()
    return AppUpdateAndDownloader.Instance
end

local function installed(name)
    return store():IsAppIsInstalled(name)
end

local function say(text)
    state.message = text
    if views.status ~= nil then
        views.status.text = text
    end
end

-- The network check only means something on a phone; the desktop preview has no native side to ask.
local function online()
    if not Application.IsMobilePlatform then
        return true
    end
    return PluginManager.Instance.internalSDk:checkNetworkAvailable()
end

local function rowStatus(app)
    local busy = state.busy
    if busy ~= nil and busy.name == app.name then
        return string.format("%s %d%%", busy.kind == "install" and "Downloading" or "Updating", math.floor(busy.progress * 100 + 0.5))
    end
    return installed(app.name) and "Installed" or "Not installed"
end

local buildRows

local function showProgress(app, busy, value)
    busy.progress = value
    local view = views.rows[app.name]
    if view ~= nil then
        view.setBar(value)
        view.status.text = rowStatus(app)
    end
end

local function refresh()
    if views.list ~= nil then
        buildRows()
    end
end

local function finish(text)
    state.busy = nil
    say(text)
    refresh()
end

-- Marks the app busy and points the store's callbacks at it: progress moves its bar, a failure says so,
-- and the completion reports doneText once the app is in place. A failed run reports OnFail and then
-- OnComplete; the completion of a failed or superseded run is ignored.
local function watch(app, kind, doneText)
    local busy = { name = app.name, kind = kind, progress = 0, failed = false }
    state.busy = busy
    local s = store()
    s.OnProgress = function(p)
        showProgress(app, busy, p)
    end
    s.OnFail = function()
        busy.failed = true
        finish(string.format(Home.Messages.DownloadFailed, app.title))
    end
    s.OnComplete = function()
        if busy.failed or state.busy ~= busy then
            return
        end
        finish(string.format(installed(app.name) and doneText or Home.Messages.NotPlaced, app.title))
    end
    return s
end

-- An update run reports OnNoUpdate when nothing changed.
local function runUpdate(app, kind, doneText)
    local s = watch(app, kind, doneText)
    s.OnNoUpdate = function()
        finish(string.format(doneText, app.title))
    end
    s:UpdateGame(app.name, app.version)
end

local function canStart(app)
    if state.busy ~= nil then
        say(string.format(Home.Messages.Busy, find(state.busy.name).title))
        return false
    end
    if not online() then
        say(Home.Messages.NoNetwork)
        return false
    end
    return true
end

--- Downloads and installs a sub-app of the catalogue. Returns true when the download started.
function Home.Install(name)
    local app = find(name)
    if app == nil then
        say(string.format(Home.Messages.Unknown, tostring(name)))
        return false
    end
    if not canStart(app) then
        return false
    end
    local s = watch(app, "install", Home.Messages.Installed)
    say(string.format(Home.Messages.Downloading, app.title))
    refresh()
    s:DownloadSonApp(app.name, app.version)
    return true
end

--- Brings an installed sub-app up to date file by file. Returns true when the update started.
function Home.Update(name)
    local app = find(name)
    if app == nil or not installed(name) then
        say(string.format(app and Home.Messages.NotInstalled or Home.Messages.Unknown, app and app.title or tostring(name)))
        return false
    end
    if not canStart(app) then
        return false
    end
    say(string.format(Home.Messages.Updating, app.title))
    runUpdate(app, "update", Home.Messages.Updated)
    refresh()
    return true
end

local function closeDialog()
    state.confirm = nil
    UI.Destroy(views.dialog)
    views.dialog = nil
end

local function showDialog(app)
    closeDialog()
    state.confirm = app.name
    if views.canvas == nil then
        return
    end
    local dialog = UI.Fill(views.canvas, "ConfirmDelete")
    dialog:AddComponent(Image).color = UI.Color("#000000", 0.6)
    local box = UI.Panel(dialog, "Box", 80, 480, 560, 300, "#ffffff", views.sprites.panel)
    UI.Label(box, "Question", 30, 30, 500, 60, string.format(Home.Messages.ConfirmDelete, app.title), 34, "#1b2a49", UIAlignment.MiddleCenter)
    UI.Label(box, "Note", 30, 95, 500, 50, Home.Messages.ConfirmDeleteNote, 24, "#495057", UIAlignment.MiddleCenter)
    UI.Button(box, "Yes", 40, 190, 220, 80, "Delete", "#ef476f", function() Home.Delete(app.name, true) end)
    UI.Button(box, "No", 300, 190, 220, 80, "Keep", "#118ab2", function() Home.Delete(app.name, false) end)
    views.dialog = dialog
end

--- Deletes a sub-app. Without confirm the home screen asks first; confirm true answers "delete", false
--- answers "keep". Returns true when the app was deleted.
function Home.Delete(name, confirm)
    local app = find(name)
    if app == nil then
        say(string.format(Home.Messages.Unknown, tostring(name)))
        return false
    end
    if not installed(name) then
        closeDialog()
        say(string.format(Home.Messages.NotInstalled, app.title))
        return false
    end
    if confirm == nil then
        showDialog(app)
        return false
    end
    closeDialog()
    if not confirm then
        return false
    end
    if state.busy ~= nil and state.busy.name == name then
        say(string.format(Home.Messages.Busy, app.title))
        return false
    end
    store():DeleteApp(name)
    say(string.format(Home.Messages.Deleted, app.title))
    refresh()
    return true
end

local function hideHome()
    closeDialog()
    UI.Destroy(views.canvas)
    views.canvas, views.list, views.status, views.rows = nil, nil, nil, {}
end

local function closeApp()
    local module = current
    current = nil
    state.open = nil
    if module ~= nil and module.Close ~= nil then
        local ok, err = pcall(module.Close)
        if not ok then
            print("home: " .. tostring(err))
        end
    end
end

--- Opens an installed sub-app: its bundles first, then its entry script's Open. Returns true when the
--- opening started; the app is open when Home.State().screen is "app".
function Home.Open(name)
    local app = find(name)
    if app == nil or not installed(name) then
        say(string.format(app and Home.Messages.NotInstalled or Home.Messages.Unknown, app and app.title or tostring(name)))
        return false
    end
    if state.busy ~= nil then
        say(string.format(Home.Messages.Busy, find(state.busy.name).title))
        return false
    end
    if state.screen ~= "home" then
        return false
    end
    local bundles, pending, failed = {}, #app.bundles, false
    local function start()
        local ok, module = pcall(require, app.entry)
        if not ok or type(module) ~= "table" or module.Open == nil then
            print("home: " .. tostring(module))
            state.screen = "home"
            Home.Show()
            say(string.format(Home.Messages.OpenFailed, app.title))
            return
        end
        current = module
        state.screen, state.open = "app", app.name
        hideHome()
        module.Open({ name = app.name, bundles = bundles, Back = Home.Back })
    end
    state.screen = "opening"
    local manager = Corvane.AssetBundleManager.Instance
    for _, url in ipairs(app.bundles) do
        manager:LoadAsset(url, function(bundle)
            bundles[url] = bundle
            pending = pending - 1
            if pending == 0 and not failed then
                start()
            end
        end, function()
            if not failed then
                failed = true
                state.screen = "home"
                say(string.format(Home.Messages.OpenFailed, app.title))
            end
        end)
    end
    if #app.bundles == 0 then
        start()
    end
    return true
end

--- Leaves the open sub-app through the loading page, which releases what the app loaded and restarts
--- the main script (and with it this screen). Returns true when there was an app to leave.
function Home.Back()
    if state.screen ~= "app" then
        return false
    end
    closeApp()
    state.screen = "loading"
    views.page = SceneObject(Home.LoadingPageName)
    views.page:AddComponent(MainAppLoadingPage)
    return true
end

--- What the home screen shows, as a table: screen, open, message, confirm, busy ({name, kind,
--- progress} or nil) and apps (each {name, title, version, installed}).
function Home.State()
    local apps = {}
    for i, app in ipairs(catalogue) do
        apps[i] = { name = app.name, title = app.title, version = app.version, installed = installed(app.name) }
    end
    local busy = nil
    if state.busy ~= nil then
        busy = { name = state.busy.name, kind = state.busy.kind, progress = state.busy.progress }
    end
    return {
        screen = state.screen,
        open = state.open,
        message = state.message,
        confirm = state.confirm,
        busy = busy,
        apps = apps,
    }
end

--- Home.State() as JSON text, for scripted runs that print it.
function Home.StateJson()
    return cjson.encode(Home.State())
end

local function sprite(bundle, name)
    if bundle == nil or not bundle:Contains(name) then
        return nil
    end
    return bundle:Load(name, Sprite)
end

buildRows = function()
    for _, view in pairs(views.rows) do
        UI.Destroy(view.root)
    end
    views.rows = {}
    for i, app in ipairs(catalogue) do
        local y = (i - 1) * 220
        local row = UI.Panel(views.list, "App_" .. app.name, 0, y, 640, 200, "#ffffff", views.sprites.panel)
        UI.Panel(row, "Icon", 20, 20, 120, 120, "#ffffff", views.sprites[app.icon])
        UI.Label(row, "Title", 160, 16, 300, 50, app.title, 34, "#1b2a49")
        UI.Label(row, "Version", 460, 16, 160, 50, "v" .. app.version, 24, "#6c757d", UIAlignment.MiddleRight)
        local _, status = UI.Label(row, "Status", 160, 66, 460, 40, rowStatus(app), 24, "#495057")
        local _, setBar = UI.Bar(row, "Progress", 160, 112, 460, 16)
        local busy = state.busy ~= nil and state.busy.name == app.name
        setBar(busy and state.busy.progress or (installed(app.name) and 1 or 0))
        local x = 160
        local function add(caption, hex, action)
            UI.Button(row, caption, x, 140, 140, 48, caption, hex, action, views.sprites.button)
            x = x + 155
        end
        if installed(app.name) then
            add("Open", "#06d6a0", function() Home.Open(app.name) end)
            add("Update", "#118ab2", function() Home.Update(app.name) end)
            add("Delete", "#ef476f", function() Home.Delete(app.name) end)
        elseif not busy then
            add("Install", "#118ab2", function() Home.Install(app.name) end)
        end
        views.rows[app.name] = { root = row, status = status, setBar = setBar }
    end
end

local function build(bundle)
    hideHome()
    views.sprites = { panel = sprite(bundle, "panel"), button = sprite(bundle, "button") }
    for _, app in ipairs(catalogue) do
        views.sprites[app.icon] = sprite(bundle, app.icon)
    end
    local canvas = UI.Canvas(Home.CanvasName, 0)
    views.canvas = canvas
    UI.Fill(canvas, "Background"):AddComponent(Image).sprite = sprite(bundle, "home_bg")
    UI.Label(canvas, "Title", 40, 60, 640, 90, "Corvane", 64, "#ffffff", UIAlignment.MiddleCenter)
    local _, status = UI.Label(canvas, "Message", 40, 160, 640, 80, state.message, 26, "#ffd166", UIAlignment.MiddleCenter)
    views.status = status
    views.list = UI.Box(canvas, "Apps", 40, 260, 640, 900)
    buildRows()
    -- The cross-promotion button at the bottom right (its template's anchors), clear of the banner.
    local moreGames = MoreGameButton.ShowMoreGameBtn():GetComponent(UIRectangle)
    moreGames:SetParent(canvas.Transform, false)
    moreGames.anchoredPosition = Vector2(-24, 150)
    if state.confirm ~= nil then
        showDialog(find(state.confirm))
    end
end

--- Shows the home screen (again): a second call rebuilds it, and an app still open is closed first.
function Home.Show()
    closeApp()
    UI.Destroy(views.page)
    views.page = nil
    state.screen = "home"
    Corvane.AssetBundleManager.Instance:LoadAsset("mainapp/mainapp_comm.vexa", build, function() build(nil) end)
end

--- True while the home screen is on show.
function Home.IsShown()
    return state.screen == "home"
end

return Home
