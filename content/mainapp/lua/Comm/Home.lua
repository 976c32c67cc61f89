-- The home screen: the sub-apps the main app offers, with install, update, open and delete. The global
-- table Home is also the automation surface that scripted runs drive (see content/README.md).
require "Comm/UI"
local cjson = require "cjson"

Home = {}

Home.Messages = {
    Welcome = "Pick an app to install or open.",
    NoNetwork = "No network connection. Connect to the internet and try again.",
    DownloadFailed = "Downloading %s failed. Check the connection and try again.",
    Downloading = "Downloading %s…",
    Updating = "Updating %s…",
    Installed = "%s is installed.",
    Updated = "%s is up to date.",
    UpdatedFiles = "%s was updated: %d files changed.",
    UpdatedOneFile = "%s was updated: 1 file changed.",
    Deleted = "%s was deleted.",
    Busy = "Wait until %s has finished downloading.",
    NotInstalled = "%s is not installed yet.",
    OpenFailed = "%s could not be opened.",
    Crashed = "%s stopped because of an error.",
    Offline = "Offline: installing and updating need the internet.",
    Unknown = "There is no app named %s.",
    NotPlaced = "%s could not be installed completely. Try again later.",
    ConfirmDelete = "Delete %s?",
    ConfirmDeleteNote = "You can install it again later.",
}

Home.CanvasName = "[Home]"
Home.LoadingPageName = "LoadingPage"

local catalogue = require "Comm/Apps"
local state = {
    screen = "none",   -- "home", "opening", "app" (a sub-app is open) or "loading" (on the way back)
    message = Home.Messages.Welcome,
    busy = nil,        -- { name, kind = "install" | "update", progress, failed }
    confirm = nil,     -- the app whose deletion waits for an answer
    open = nil,        -- the open sub-app's name
    failure = nil,     -- the last sub-app error: { app, message }
    updates = {},      -- per installed app: true when the CDN has something newer, false when not
}
local views = { canvas = nil, rows = {}, status = nil, dialog = nil, list = nil, banner = nil, sprites = {} }
-- The list in pages when its rows would have to shrink below Home.SmallestRowScale to fit: perPage rows on
-- a page, page the one on show (kept while the app is running).
local paging = { perPage = 1000, page = 1 }
Home.RowHeight = 220
Home.SmallestRowScale = 0.75
Home.PagerHeight = 96
local current = nil    -- the open sub-app's script table
local scope = nil      -- what the open sub-app added to the script runtime (see Scope)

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
        return string.format("%s %d%%", busy.kind == "install" and "Downloading" or "Updating", math.floor(busy.progress * 100))
    end
    if not installed(app.name) then
        return "Not installed"
    end
    return state.updates[app.name] and "Installed, an update is ready" or "Installed"
end

-- The version of an app that was installed or last updated here.
local function versionKey(name)
    return "home_installed_version_" .. name
end

local function remember(app)
    Engine.Current.Preferences:SetInt(versionKey(app.name), app.version)
end

-- Whether the home screen offers "Update": the catalogue names a newer version than the one installed,
-- or the CDN's listing of the app differs from the one on the phone.
local function updatable(app)
    if not installed(app.name) then
        return false
    end
    local had = Engine.Current.Preferences:GetInt(versionKey(app.name), app.version)
    return had ~= app.version or state.updates[app.name] == true
end

local buildRows

local function pageCount()
    return math.max(1, math.ceil(#catalogue / paging.perPage))
end

-- The page of the list that shows the app name.
local function pageOf(name)
    for i, app in ipairs(catalogue) do
        if app.name == name then
            return math.floor((i - 1) / paging.perPage) + 1
        end
    end
    return 1
end

local function showProgress(app, busy, value)
    busy.progress = math.max(busy.progress, value)
    local view = views.rows[app.name]
    if view ~= nil and view.setBar ~= nil then
        view.setBar(busy.progress)
        view.status.text = rowStatus(app)
    end
end

-- The offline banner under the title, there exactly while the phone has no network.
local function showBanner()
    if views.canvas == nil then
        return
    end
    local offline = not online()
    if offline and views.banner == nil then
        local top = UI.SafeInsets()
        local banner = UI.Band(views.canvas, "Offline", "top", 50, top + 130, 640)
        banner:AddComponent(Image).color = UI.Color("#ef476f")
        UI.Label(banner, "Text", 0, 0, 640, 50, Home.Messages.Offline, 22, "#ffffff", UIAlignment.MiddleCenter)
        views.banner = banner
    elseif not offline and views.banner ~= nil then
        UI.Destroy(views.banner)
        views.banner = nil
    end
end

local function refresh()
    if views.list ~= nil then
        buildRows()
        showBanner()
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
    -- The list turns to the page that shows the download.
    paging.page = pageOf(app.name)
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
        if not installed(app.name) then
            finish(string.format(Home.Messages.NotPlaced, app.title))
            return
        end
        remember(app)
        state.updates[app.name] = false
        finish(type(doneText) == "function" and doneText() or string.format(doneText, app.title))
    end
    return s
end

-- An update reports OnNoUpdate when nothing changed, or else how many files it fetched.
local function runUpdate(app)
    local s
    s = watch(app, "update", function()
        local n = s.filesToFetch
        if n == 1 then
            return string.format(Home.Messages.UpdatedOneFile, app.title)
        end
        return string.format(Home.Messages.UpdatedFiles, app.title, n)
    end)
    s.filesToFetch = 0
    s.OnNoUpdate = function()
        if state.busy ~= nil and state.busy.name == app.name then
            remember(app)
            state.updates[app.name] = false
            finish(string.format(Home.Messages.Updated, app.title))
        end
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
        refresh()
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
    runUpdate(app)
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
    local box = UI.Band(dialog, "Box", "middle", 300, -150, 560)
    local plate = box:AddComponent(Image)
    plate.color = UI.Color("#ffffff")
    plate.sprite = views.sprites.panel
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
    -- What the app kept in its own table of the key-value store (named after it) goes with it.
    SQLiteExtension.SQLite.Instance:DeleteTable(name)
    state.updates[name] = nil
    say(string.format(Home.Messages.Deleted, app.title))
    refresh()
    return true
end

-- The launch page stays under the home screen; while an app is open it is switched off, so that a game
-- drawing in the world (sprites under its camera) is not covered by it.
local function showLaunchPage(shown)
    local page = SceneObject.Find("Launch")
    if page ~= nil then
        page:SetActive(shown)
    end
end

local function hideHome()
    closeDialog()
    UI.Destroy(views.canvas)
    views.canvas, views.list, views.status, views.rows, views.banner = nil, nil, nil, {}, nil
end

-- Closes the open sub-app: its Close under the guard (an error there is only logged, the app is being
-- left anyway), then its scope, which drops its listeners, its tasks, its modules and the canvases it
-- made (see UI.Canvas), so that the next open runs its files afresh.
local function closeApp()
    local module, s = current, scope
    local app = find(state.open)
    current, scope = nil, nil
    state.open = nil
    if s == nil then
        return
    end
    s.onError = nil
    if module ~= nil and module.Close ~= nil then
        s:Call(module.Close)
    end
    s:Close()
    -- Its script bundles too: an update may have replaced them on disk.
    if app ~= nil then
        Corvane.LuaManager.Instance:CloseScriptFolder(app.entry:match("^(.*)/") or app.entry)
    end
end

local function leaveThroughLoadingPage()
    state.screen = "loading"
    views.page = SceneObject(Home.LoadingPageName)
    views.page:AddComponent(MainAppLoadingPage)
end

-- In test mode the home screen shows a sub-app's error with its file and line.
local function testMode()
    return PluginManager.Instance.internalSDk:isTestMode()
end

-- A sub-app's error: the full traceback goes to the log (and standard output), the user goes home with
-- a message naming the app.
local function fail(app, message, trace, opening)
    Scope.LogError(app.title .. ": " .. tostring(message), trace)
    if state.open ~= app.name then
        return
    end
    state.failure = { app = app.name, message = tostring(message) }
    state.message = string.format(opening and Home.Messages.OpenFailed or Home.Messages.Crashed, app.title)
    closeApp()
    leaveThroughLoadingPage()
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
    -- Back from the app, the list shows the page it was opened from.
    paging.page = pageOf(name)
    local bundles, pending, failed = {}, #app.bundles, false
    local function start()
        local opening = true
        scope = Scope.Open(app.name, function(message, trace)
            fail(app, message, trace, opening)
        end)
        state.open = app.name
        local ok, module = scope:Call(require, app.entry)
        if not ok then
            return
        end
        if type(module) ~= "table" or type(module.Open) ~= "function" then
            fail(app, app.entry .. " has no Open function", "", true)
            return
        end
        current = module
        hideHome()
        showLaunchPage(false)
        state.screen = "app"
        if scope:Call(module.Open, { name = app.name, bundles = bundles, Back = Home.Back }) then
            opening = false
            -- Behind the open, the first uses of play's code and a collection of what opening left.
            UI.WarmUp()
            Corvane.GameWarmUp.AfterOpen()
        end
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
                refresh()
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
    leaveThroughLoadingPage()
    return true
end

--- The phone's back action (Escape on the desktop): closes the delete question, or leaves the open
--- sub-app through the loading page. Returns true when it did either.
function Home.OnBack()
    if state.confirm ~= nil then
        closeDialog()
        return true
    end
    return Home.Back()
end

--- What the home screen shows, as a table: screen, open, message, confirm, busy ({name, kind,
--- progress} or nil), online, failure ({app, message} of the last sub-app error, or nil) and apps (each
--- {name, title, version, installed, updatable}).
function Home.State()
    local apps = {}
    for i, app in ipairs(catalogue) do
        apps[i] = { name = app.name, title = app.title, version = app.version, installed = installed(app.name), updatable = updatable(app) }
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
        online = online(),
        failure = state.failure,
        apps = apps,
        page = paging.page,
        pages = pageCount(),
    }
end

--- Shows page n of the app list (round the list: after the last page comes the first). Returns the page on show.
function Home.Page(n)
    local count = pageCount()
    paging.page = (math.floor(tonumber(n) or 1) - 1) % count + 1
    refresh()
    return paging.page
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

-- While a download runs, every other row's buttons are switched off.
local function rowButtons(row, app, busy)
    local x = 160
    local others = state.busy ~= nil and not busy
    local function add(caption, hex, action)
        local _, button = UI.Button(row, caption, x, 140, 140, 48, caption, hex, action, views.sprites.button)
        button.interactable = not others
        x = x + 155
    end
    if busy then
        return
    end
    if installed(app.name) then
        add("Open", "#06d6a0", function() Home.Open(app.name) end)
        if updatable(app) then
            add("Update", "#118ab2", function() Home.Update(app.name) end)
        end
        add("Delete", "#ef476f", function() Home.Delete(app.name) end)
    else
        add("Install", "#118ab2", function() Home.Install(app.name) end)
    end
end

buildRows = function()
    for _, view in pairs(views.rows) do
        UI.Destroy(view.root)
    end
    views.rows = {}
    paging.page = math.max(1, math.min(paging.page, pageCount()))
    for i, app in ipairs(catalogue) do
        local y = ((i - 1) % paging.perPage) * Home.RowHeight
        local row = UI.Panel(views.list, "App_" .. app.name, 0, y, 640, 200, "#ffffff", views.sprites.panel)
        row:SetActive(pageOf(app.name) == paging.page)
        UI.Panel(row, "Icon", 20, 20, 120, 120, "#ffffff", views.sprites[app.icon])
        UI.Label(row, "Title", 160, 16, 300, 50, app.title, 34, "#1b2a49")
        UI.Label(row, "Version", 460, 16, 160, 50, "v" .. app.version, 24, "#6c757d", UIAlignment.MiddleRight)
        local _, status = UI.Label(row, "Status", 160, 66, 460, 40, rowStatus(app), 24, "#495057")
        local busy = state.busy ~= nil and state.busy.name == app.name
        local view = { root = row, status = status }
        -- The bar is there only while this row downloads: an idle bar would look like a stalled one.
        if busy then
            local _, setBar = UI.Bar(row, "Progress", 160, 120, 460, 16)
            setBar(state.busy.progress)
            view.setBar = setBar
        end
        rowButtons(row, app, busy)
        views.rows[app.name] = view
    end
    if views.pagerText ~= nil then
        views.pagerText.text = string.format("Page %d of %d", paging.page, pageCount())
    end
end

-- Asks the CDN, each time the home screen comes up, whether an installed app has something newer; the
-- rows follow the answers.
local function checkUpdates()
    if state.busy ~= nil or not online() then
        return
    end
    local s = store()
    for _, app in ipairs(catalogue) do
        if installed(app.name) then
            s:CheckForUpdate(app.name, app.version, function(differs)
                state.updates[app.name] = differs
                if state.busy == nil then
                    refresh()
                end
            end)
        end
    end
end

local function errorPanel(canvas)
    local failure = state.failure
    if failure == nil or not testMode() then
        return
    end
    local band = UI.Band(canvas, "ErrorPanel", "bottom", 330, select(2, UI.SafeInsets()) + 20)
    UI.Panel(band, "Plate", 20, 0, 680, 330, "#3d0c11")
    UI.Label(band, "Heading", 40, 12, 640, 40, "Script error in " .. find(failure.app).title, 28, "#ff8fa3")
    local _, text = UI.Label(band, "Text", 40, 56, 640, 200, failure.message, 22, "#ffffff", UIAlignment.UpperLeft)
    text.wrap = true
    text.overflow = TextOverflow.Shrink
    UI.Button(band, "Dismiss", 500, 260, 180, 56, "Dismiss", "#ef476f", function()
        state.failure = nil
        UI.Destroy(band)
    end)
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
    -- Under the phone's notch: the title, the offline banner, the message, then the list.
    local top = UI.SafeInsets()
    UI.Text(UI.Band(canvas, "Title", "top", 90, top + 30, 640), "Corvane", 64, "#ffffff", UIAlignment.MiddleCenter)
    showBanner()
    local _, status = UI.Text(UI.Band(canvas, "Message", "top", 100, top + 190, 640), state.message, 26, "#ffd166", UIAlignment.MiddleCenter)
    status.wrap = true
    status.overflow = TextOverflow.Shrink
    views.status = status
    -- On a tall screen the list moves down by a third of the room left under it, so that it does not
    -- hang under the header with the lower half of the screen empty.
    local _, height = UI.CanvasSize()
    local _, bottom = UI.SafeInsets()
    -- More apps than the screen has room for: the list shrinks about its top centre until it fits, and
    -- when its rows would get too small to tap it is cut into pages with buttons to turn them.
    local room = height - bottom - (top + 320) - 20
    local rowHeight = Home.RowHeight
    paging.perPage = #catalogue
    local pagerHeight = 0
    if rowHeight * #catalogue * Home.SmallestRowScale > room then
        pagerHeight = Home.PagerHeight
        paging.perPage = math.max(1, math.floor((room - pagerHeight) / (rowHeight * Home.SmallestRowScale)))
    end
    local rows = math.min(paging.perPage, #catalogue)
    local scale = math.min(1, (room - pagerHeight) / (rowHeight * rows))
    local spare = math.max(0, height - bottom - (top + 320) - rowHeight * rows * scale - pagerHeight - 360)
    local listTop = top + 320 + spare / 3
    views.list = UI.Band(canvas, "Apps", "top", rowHeight * rows, listTop, 640)
    if scale < 1 then
        local r = views.list.Transform
        r.pivot = Vector2(0.5, 1)
        r.anchoredPosition = Vector2(0, r.anchoredPosition.y)
        r.localScale = Vector3(scale, scale, 1)
    end
    views.pagerText = nil
    if pagerHeight > 0 then
        -- As wide as the shrunk list, under it.
        local w, h = math.floor(640 * scale), pagerHeight - 16
        local pager = UI.Band(canvas, "Pager", "top", h, listTop + rowHeight * rows * scale, w)
        UI.Button(pager, "Prev", 0, 0, 130, h, "<", "#118ab2", function() Home.Page(paging.page - 1) end, views.sprites.button)
        UI.Button(pager, "Next", w - 130, 0, 130, h, ">", "#118ab2", function() Home.Page(paging.page + 1) end, views.sprites.button)
        local _, text = UI.Label(pager, "Label", 140, 0, w - 280, h, "", 30, "#ffffff", UIAlignment.MiddleCenter)
        views.pagerText = text
    end
    buildRows()
    -- The cross-promotion button in the top right corner, beside the title and under the notch: at the
    -- bottom it covered the end of the list once the catalogue grew.
    local moreGames = MoreGameButton.ShowMoreGameBtn():GetComponent(UIRectangle)
    moreGames:SetParent(canvas.Transform, false)
    moreGames.anchorMin = Vector2(1, 1)
    moreGames.anchorMax = Vector2(1, 1)
    moreGames.pivot = Vector2(1, 1)
    moreGames.anchoredPosition = Vector2(-14, -(top + 14))
    moreGames.Transform.localScale = Vector3(0.62, 0.62, 1)
    errorPanel(canvas)
    if state.confirm ~= nil then
        showDialog(find(state.confirm))
    end
    checkUpdates()
end

-- The phone's back action (Escape on the desktop) reaches the home screen through the input system,
-- once however often the home screen is shown.
local backHookedTo = nil
local function onBackPressed()
    Home.OnBack()
end

local function hookBack()
    local input = InputSystem.Current
    if input ~= nil and input ~= backHookedTo then
        input.backPressed:Add(onBackPressed)
        backHookedTo = input
    end
end

--- Shows the home screen (again): a second call rebuilds it, and an app still open is closed first.
function Home.Show()
    hookBack()
    closeApp()
    showLaunchPage(true)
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
