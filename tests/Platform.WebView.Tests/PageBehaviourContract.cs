/*
 * Checks that web view backends answer ordinary page code with the strings held in two tables. The
 * abstract class owns the test site, the tables and both tests, while a sealed subclass picks the
 * backend and a wait time. A test gets a view and its driver from NewView, loads a page from the
 * site, and waits until that page reports by navigating to a unity-web-view URL, which arrives in
 * the driver's Messages. One test then evaluates expressions in that single loaded page; the other
 * loads a new page per entry and reads the reported value. Mismatches are collected and asserted
 * together at the end, and Dispose tears down the views and then the site.
 */
namespace Platform.WebView.Tests;

/// <summary>
/// Everyday page code with the answers a browser gives, run against each backend so that they cannot drift
/// apart: expressions evaluated in one loaded page, and small pages that report one result through the scheme.
/// </summary>
public abstract class PageBehaviourContract : IDisposable
{
    /// <summary>
    /// Reports by navigation: the value becomes a string, is percent-encoded and travels as the
    /// "value" argument of a unity-web-view URL. Encoding keeps characters such as "&amp;", "#" or
    /// "|" from changing how the URL is split, so '1:true' is sent as value=1%3Atrue. The zero
    /// timeout lets the calling script or event handler finish before the navigation begins, so
    /// that a call from a load handler does not navigate in the middle of the load event. The
    /// scheme here must match the one NewView registers.
    /// </summary>
    private const string ReportScript = """
        function report(value) {
            setTimeout(() => { location.href = 'unity-web-view://result?value=' + encodeURIComponent(String(value)); }, 0);
        }
        """;

    /// <summary>(expression, String of its value in a browser) on <see cref="TablePage"/> after its load event.</summary>
    public static readonly (string Expression, string Expected)[] Expressions =
    [
        // The document and its nodes.
        ("document.querySelector('#log') !== null", "true"),
        ("document.getElementById('missing')", "null"),
        ("document.querySelectorAll('#log p').length", "2"),
        ("document.querySelector('p.x').textContent", "two"),
        ("document.title", "Table page"),
        ("document.getElementsByTagName('script').length", "2"),
        ("document.documentElement.tagName + document.head.nodeName + document.body.nodeType", "HTMLHEAD1"),
        ("document.readyState", "complete"),
        ("(() => { const d = document.createElement('div'); d.appendChild(document.createTextNode('a')); d.append('b'); return d.textContent + d.childNodes.length; })()", "ab2"),
        ("(() => { const d = document.createElement('div'); d.innerHTML = '<b>x</b><i>y</i>'; return d.children.length + ':' + d.innerHTML + ':' + d.firstChild.tagName; })()", "2:<b>x</b><i>y</i>:B"),
        ("(() => { const d = document.createElement('div'); d.innerHTML = '<p>a &amp; b</p>'; return d.firstChild.textContent + '|' + d.outerHTML; })()", "a & b|<div><p>a &amp; b</p></div>"),
        ("(() => { const d = document.createElement('div'); d.insertAdjacentHTML('beforeend', '<i>1</i>'); d.insertAdjacentHTML('afterbegin', '<b>0</b>'); return d.innerHTML; })()", "<b>0</b><i>1</i>"),
        ("(() => { const f = document.createDocumentFragment(); f.appendChild(document.createElement('span')); f.appendChild(document.createElement('span')); const d = document.createElement('div'); d.appendChild(f); return d.childNodes.length + ':' + f.childNodes.length; })()", "2:0"),
        ("(() => { const c = document.getElementById('list').cloneNode(true); return c.children.length + ':' + (c.parentNode === null) + ':' + c.isConnected; })()", "2:true:false"),
        ("document.getElementById('list').lastElementChild.previousElementSibling.textContent", "1"),
        ("document.body.contains(document.querySelector('li')) + ':' + document.querySelector('li').closest('ul').id", "true:list"),
        ("document.querySelector('#log > p').matches('p:first-child')", "true"),
        ("document.createElement('div') instanceof HTMLElement && document instanceof Node && document.body instanceof Element", "true"),
        ("(() => { try { document.querySelector('##'); return 'no error'; } catch (e) { return e.name; } })()", "SyntaxError"),
        ("(() => { const d = document.createElement('div'); const t = document.createElement('b'); try { t.appendChild(d); d.appendChild(t); return 'no error'; } catch (e) { return e.name; } })()", "HierarchyRequestError"),
        ("(() => { const a = document.createElement('a'); a.setAttribute('href', 'x.html'); return a.href === new URL('x.html', location.href).href; })()", "true"),
        ("document.createElement('div').id + '|' + document.createElement('DIV').tagName", "|DIV"),
        ("Array.from(document.querySelectorAll('#list li'), e => e.textContent).join() + ':' + (document.querySelector('#list').firstChild.nodeType === Node.ELEMENT_NODE)", "1,2:true"),
        ("(() => { const d = document.createElement('div'); d.append('a'); const b = document.createElement('b'); d.append(b); b.before('x'); b.after('y'); b.replaceWith('z'); return d.innerHTML + ':' + d.childNodes.length; })()", "axzy:4"),
        ("(() => { const d = document.createElement('div'); d.innerHTML = '<i></i><i></i>'; d.firstChild.remove(); d.replaceChildren(...d.childNodes, 't'); return d.innerHTML; })()", "<i></i>t"),
        ("(() => { const d = document.createElement('div'); d.setAttribute('data-a', '1'); d.toggleAttribute('hidden'); return d.getAttributeNames().join() + ':' + d.hidden + ':' + d.attributes.length; })()", "data-a,hidden:true:2"),
        ("(() => { const p = document.createElement('p'); p.innerHTML = 'a<b>b</b>c'; return p.textContent + ':' + p.childNodes.length + ':' + p.lastChild.nodeValue; })()", "abc:3:c"),
        ("(() => { const i = document.createElement('input'); i.value = 'typed'; return i.value + ':' + i.getAttribute('value') + ':' + i.type; })()", "typed:null:text"),
        // classList, dataset, style and computed style.
        ("document.getElementById('log').classList.contains('b') + ':' + document.getElementById('log').classList.length", "true:2"),
        ("(() => { const d = document.createElement('div'); d.className = 'a b'; d.classList.toggle('a'); d.classList.add('c', 'b'); return d.className; })()", "b c"),
        ("document.getElementById('log').dataset.unitId", "7"),
        ("(() => { const d = document.createElement('div'); d.dataset.fooBar = 'x'; return d.outerHTML + ('fooBar' in d.dataset); })()", "<div data-foo-bar=\"x\"></div>true"),
        ("document.getElementById('log').style.color", "red"),
        ("(() => { const d = document.createElement('div'); d.style.backgroundColor = 'blue'; d.style.width = '10px'; return d.getAttribute('style'); })()", "background-color: blue; width: 10px;"),
        ("(() => { const d = document.createElement('div'); d.style.cssText = 'opacity: 0.5'; d.style.removeProperty('opacity'); return '[' + d.style.opacity + ']'; })()", "[]"),
        ("getComputedStyle(document.getElementById('log')).display", "none"),
        // Events: capture, target, bubbling, once, cancelling, stopping, and the window at the top.
        ("(() => { const log = []; const o = document.createElement('div'), i = document.createElement('span'); o.appendChild(i); o.addEventListener('ping', () => log.push('oc'), true); o.addEventListener('ping', () => log.push('ob')); i.addEventListener('ping', e => log.push('t' + e.eventPhase)); i.dispatchEvent(new Event('ping', { bubbles: true })); i.dispatchEvent(new Event('ping')); return log.join(); })()", "oc,t2,ob,oc,t2"),
        ("(() => { let got = []; document.addEventListener('x', e => got.push(e.detail.n), { once: true }); document.dispatchEvent(new CustomEvent('x', { detail: { n: 5 } })); document.dispatchEvent(new CustomEvent('x', { detail: { n: 6 } })); return got.join(); })()", "5"),
        ("(() => { const e = new Event('c', { cancelable: true }); const t = document.createElement('div'); t.addEventListener('c', ev => ev.preventDefault()); return t.dispatchEvent(e) + ':' + e.defaultPrevented; })()", "false:true"),
        ("(() => { const log = []; const o = document.createElement('div'), i = document.createElement('b'); o.appendChild(i); o.addEventListener('z', () => log.push('o')); i.addEventListener('z', e => { e.stopPropagation(); log.push('i'); }); i.addEventListener('z', () => log.push('i2')); i.dispatchEvent(new Event('z', { bubbles: true })); return log.join(); })()", "i,i2"),
        ("(() => { let n = 0; const f = e => { n++; }; window.addEventListener('w', f); document.body.dispatchEvent(new Event('w', { bubbles: true })); window.removeEventListener('w', f); document.body.dispatchEvent(new Event('w', { bubbles: true })); return n; })()", "1"),
        ("(() => { const b = document.createElement('button'); let n = 0; b.onclick = () => n++; b.click(); return n; })()", "1"),
        ("(() => { const e = document.createEvent('Event'); e.initEvent('old', true, true); let seen; document.body.addEventListener('old', ev => { seen = [ev.target === document.body, ev.currentTarget === document.body, ev.isTrusted, ev.bubbles]; }); document.body.dispatchEvent(e); return seen.join(); })()", "true,true,false,true"),
        ("(() => { let got = ''; const t = new EventTarget(); t.addEventListener('h', { handleEvent(e) { got = e.type; } }); t.dispatchEvent(new Event('h')); return got; })()", "h"),
        ("(() => { let n = 0; const c = new AbortController(); document.addEventListener('a', () => n++, { signal: c.signal }); document.dispatchEvent(new Event('a')); c.abort(); document.dispatchEvent(new Event('a')); return n + ':' + c.signal.aborted; })()", "1:true"),
        // The web APIs pages use.
        ("['Event', 'CustomEvent', 'getComputedStyle', 'MutationObserver', 'fetch', 'XMLHttpRequest', 'URL', 'URLSearchParams', 'TextEncoder', 'TextDecoder', 'localStorage', 'sessionStorage', 'atob', 'btoa', 'structuredClone', 'requestAnimationFrame', 'performance'].filter(n => typeof window[n] === 'undefined').join()", ""),
        ("typeof performance.now() + ':' + (performance.now() >= 0)", "number:true"),
        ("new URL('../a/b?x=1#h', 'http://h.example:8080/p/q/r').href", "http://h.example:8080/p/a/b?x=1#h"),
        ("(() => { const u = new URL('https://example.com/path?a=1&b=x%20y'); return [u.protocol, u.host, u.pathname, u.search, u.searchParams.get('b'), u.origin, u.port].join('|'); })()", "https:|example.com|/path|?a=1&b=x%20y|x y|https://example.com|"),
        ("(() => { const u = new URL('http://x/p'); u.searchParams.set('q', 'a b'); u.hash = 'top'; return u.href; })()", "http://x/p?q=a+b#top"),
        ("(() => { try { new URL('no scheme'); return 'parsed'; } catch (e) { return e.name; } })()", "TypeError"),
        ("new URL('HTTP://EXAMPLE.com:80/a/../b c?q=a b#f').href", "http://example.com/b%20c?q=a%20b#f"),
        ("new URL('/x?y', location.href).href === location.origin + '/x?y'", "true"),
        ("new URLSearchParams({ a: '1 2', b: 'é&' }).toString()", "a=1+2&b=%C3%A9%26"),
        ("(() => { const p = new URLSearchParams('?a=1&b=2&a=3'); p.delete('b'); p.append('c', '4'); return p.getAll('a').join() + '|' + p + '|' + p.has('b'); })()", "1,3|a=1&a=3&c=4|false"),
        ("Array.from(new TextEncoder().encode('aé日')).join()", "97,195,169,230,151,165"),
        ("new TextDecoder().decode(new Uint8Array([230, 151, 165, 227, 129, 130]))", "日あ"),
        ("new TextDecoder('shift_jis').decode(new Uint8Array([0x93, 0xfa])) + new TextDecoder('shift_jis').encoding", "日shift_jis"),
        ("(() => { try { new TextDecoder('utf-8', { fatal: true }).decode(new Uint8Array([0xff])); return 'decoded'; } catch (e) { return e.name; } })() + ':' + new TextDecoder().decode(new Uint8Array([0xef, 0xbb, 0xbf, 0x41]))", "TypeError:A"),
        ("btoa('hello') + ':' + atob('aGVsbG8=') + ':' + atob(' aGk ')", "aGVsbG8=:hello:hi"),
        ("(() => { try { btoa('日'); return 'encoded'; } catch (e) { return e.name; } })()", "InvalidCharacterError"),
        ("(() => { const a = { d: new Date(0), m: new Map([[1, { x: 2 }]]), s: new Set([3]), arr: [1, [2]] }; a.self = a; const c = structuredClone(a); return [c !== a, c.self === c, c.d.getTime(), c.m.get(1).x, c.s.has(3), c.arr[1][0]].join(); })()", "true,true,0,2,true,2"),
        ("structuredClone(new Uint8Array([1, 2]))[1] + ':' + (structuredClone(new Error('e')) instanceof Error)", "2:true"),
        ("(() => { try { structuredClone({ f() { } }); return 'cloned'; } catch (e) { return e.name; } })()", "DataCloneError"),
        ("(() => { localStorage.clear(); localStorage.setItem('k', 1); localStorage.other = 'v'; return [localStorage.getItem('k'), localStorage.length, localStorage.getItem('none'), localStorage.other, Object.keys(localStorage).sort()].join('|'); })()", "1|2||v|k,other"),
        ("(() => { sessionStorage.setItem('s', 'x'); sessionStorage.removeItem('s'); return sessionStorage.getItem('s') + ':' + sessionStorage.length; })()", "null:0"),
    ];

    /// <summary>(name, head and body of a page that calls report(value) once, the value a browser reports).</summary>
    public static readonly (string Name, string Body, string Expected)[] Pages =
    [
        ("mutation-observer", """
            <script>
            window.addEventListener('load', () => {
                const d = document.createElement('div');
                document.body.appendChild(d);
                new MutationObserver(records => report(records.map(r => r.type + ':' + r.addedNodes.length + ':' + (r.attributeName || '') + ':' + (r.oldValue || '')).join()))
                    .observe(d, { childList: true, attributes: true, attributeOldValue: true, subtree: true });
                d.appendChild(document.createElement('i'));
                d.setAttribute('title', 't');
                d.setAttribute('title', 'u');
                d.firstChild.className = 'deep';
            });
            </script>
            """, "childList:1::,attributes:0:title:,attributes:0:title:t,attributes:0:class:"),
        ("mutation-text-and-removal", """
            <script>
            window.addEventListener('load', () => {
                const d = document.createElement('div');
                d.innerHTML = '<b>x</b>';
                document.body.appendChild(d);
                new MutationObserver(records => report(records.map(r => r.type + ':' + r.addedNodes.length + '/' + r.removedNodes.length + ':' + (r.oldValue === null ? '' : r.oldValue)).join()))
                    .observe(d, { childList: true, subtree: true, characterData: true, characterDataOldValue: true });
                d.firstChild.firstChild.data = 'y';
                d.firstChild.remove();
                d.textContent = 'z';
            });
            </script>
            """, "characterData:0/0:x,childList:0/1:,childList:1/0:"),
        ("timer-error", """
            <script>
            window.addEventListener('error', e => report(e.message + '|' + (e.error instanceof Error)));
            window.addEventListener('load', () => setTimeout(() => { throw new Error('boom'); }, 0));
            </script>
            """, "Uncaught Error: boom|true"),
        ("script-listener-and-callback-errors", """
            <script>var errors = []; window.addEventListener('error', e => errors.push(e.message));</script>
            <script>throw new TypeError('script');</script>
            <script>
            document.addEventListener('x', () => { throw new Error('listener'); });
            document.addEventListener('x', () => errors.push('next listener ran'));
            document.dispatchEvent(new Event('x'));
            window.addEventListener('load', () => {
                const x = new XMLHttpRequest();
                x.open('GET', 'units.json');
                x.onload = () => { setTimeout(() => report(errors.join()), 0); throw new Error('callback'); };
                x.send();
            });
            </script>
            """, "Uncaught TypeError: script,Uncaught Error: listener,next listener ran,Uncaught Error: callback"),
        ("onerror", """
            <script>
            window.onerror = (message, source, line, column, error) => { report(message + '|' + error.message); return true; };
            window.addEventListener('load', () => setTimeout(() => { throw new RangeError('r'); }, 0));
            </script>
            """, "Uncaught RangeError: r|r"),
        ("unhandled-rejection", """
            <script>
            window.addEventListener('unhandledrejection', e => report('rejected:' + e.reason.message + ':' + (e.promise instanceof Promise)));
            window.addEventListener('load', () => { Promise.reject(new Error('nope')); });
            </script>
            """, "rejected:nope:true"),
        ("script-order", """
            <script>var order = [];</script>
            <script src="deferred.js" defer></script>
            <script src="async.js" async></script>
            <script>order.push('inline:' + document.readyState);
            document.addEventListener('DOMContentLoaded', () => order.push('dcl:' + document.readyState));
            window.addEventListener('load', () => report(order.filter(x => x !== 'async').join() + '|' + order.includes('async') + '|' + document.readyState));
            </script>
            """, "inline:loading,deferred,dcl:interactive|true|complete"),
        ("parse-position", """
            <script>var seen = [document.getElementById('later') === null, document.scripts.length, document.body.lastChild.nodeName];
            document.body.appendChild(document.createElement('hr'));</script>
            <div id="later"></div>
            <script>seen.push(document.getElementById('later') !== null, document.scripts.length);
            window.addEventListener('load', () => report(seen.join() + ',' + Array.from(document.body.children, e => e.tagName).join('-')));</script>
            """, "true,2,SCRIPT,true,3,SCRIPT-HR-DIV-SCRIPT"),
        ("xhr-json", """
            <script>
            window.addEventListener('load', () => {
                const x = new XMLHttpRequest();
                x.open('GET', 'units.json');
                x.responseType = 'json';
                x.onload = () => {
                    const ul = document.createElement('ul');
                    for (const unit of x.response.units) {
                        const li = document.createElement('li');
                        li.textContent = unit.name;
                        li.dataset.hp = unit.hp;
                        ul.appendChild(li);
                    }
                    document.body.appendChild(ul);
                    report(x.status + ':' + x.readyState + ':' + document.querySelectorAll('li').length + ':' + ul.lastChild.textContent + ':' + ul.lastChild.dataset.hp);
                };
                x.send();
            });
            </script>
            """, "200:4:2:ニ:20"),
        ("fetch-json", """
            <script>
            window.addEventListener('load', () => {
                fetch('units.json')
                    .then(r => r.json().then(j => [r.ok, r.status, j.units[0].name, r.headers.get('content-type').split(';')[0]]))
                    .then(parts => fetch('missing.json').then(r => report(parts.join(':') + '|' + r.ok + ':' + r.status)));
            });
            </script>
            """, "true:200:イチ:application/json|false:404"),
        ("no-local-files", """
            <script>
            window.addEventListener('load', () => {
                const x = new XMLHttpRequest();
                x.open('GET', 'file:///etc/hostname');
                x.onerror = () => fetch('file:///etc/hostname').then(() => report('read'), e => report('xhr error, fetch ' + e.name));
                x.onload = () => report('read');
                x.send();
            });
            </script>
            """, "xhr error, fetch TypeError"),
        ("cross-origin", """
            <script>
            window.addEventListener('load', () => {
                const other = location.href.replace('127.0.0.1', 'localhost').replace('cross-origin.html', 'units.json');
                fetch(other).then(() => report('read'), e => report(e.name));
            });
            </script>
            """, "TypeError"),
        ("inserted-scripts", """
            <script>
            var ran = [];
            window.addEventListener('load', () => {
                const inline = document.createElement('script');
                inline.textContent = "ran.push('inline:' + (document.currentScript === inlineScript))";
                window.inlineScript = inline;
                document.body.appendChild(inline);
                const detached = document.createElement('script');
                detached.textContent = "ran.push('detached')";
                const external = document.createElement('script');
                external.src = 'inserted.js';
                external.onload = () => report(ran.join());
                document.head.appendChild(external);
            });
            </script>
            """, "inline:true,inserted"),
        ("image-events", """
            <script>
            window.addEventListener('load', () => {
                const good = new Image();
                good.onerror = () => report('good failed');
                good.onload = () => {
                    const bad = new Image();
                    bad.addEventListener('error', () => report('load,error:' + (bad instanceof HTMLElement) + ':' + bad.isConnected));
                    bad.onload = () => report('bad loaded');
                    bad.src = 'missing.png';
                };
                good.src = 'data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=';
            });
            </script>
            """, "load,error:true:false"),
        ("animation-frame", """
            <script>
            window.addEventListener('load', () => requestAnimationFrame(t => report(typeof t + ':' + (t >= 0))));
            </script>
            """, "number:true"),
    ];

    /// <summary>
    /// The field initializer runs before the constructor body, which is why the constructor can
    /// already write files to it. Pages are addressed through Site.Url, and entries that fetch
    /// 'units.json' or load 'deferred.js' use relative names, so these files and the pages must
    /// stay in the same directory.
    /// </summary>
    protected readonly TestPages Site = new();
    /// <summary>
    /// Owns the views made by NewView until Dispose; a view created some other way would not be
    /// disposed here.
    /// </summary>
    private readonly List<IWebView> views = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so both tests start with a site of their own
    /// holding these shared files. The small pages are not written here but just before they are
    /// loaded.
    /// </summary>
    protected PageBehaviourContract()
    {
        // Both the table page and the wrapper around the small pages pull this in from their head
        // with a plain script tag, so report is defined before any script in the body runs.
        Site.Write("/report.js", ReportScript);
        // Needs the global array 'order' that the script-order page declares in its first inline
        // script. A deferred script runs after parsing but before DOMContentLoaded, hence the
        // expected sequence "inline:loading,deferred,dcl:interactive".
        Site.Write("/deferred.js", "order.push('deferred');");
        // An async script may run before or after the inline ones, so the script-order page
        // filters 'async' out of the sequence and checks only that it ran. It holds up the load
        // event, so it is in the array by the time the load handler reports.
        Site.Write("/async.js", "order.push('async');");
        // Pushes to the 'ran' array of the inserted-scripts page, whose external.onload reports
        // after this has run. The expected "inline:true,inserted" has no 'detached', because a
        // script element that is never put into the document does not execute.
        Site.Write("/inserted.js", "ran.push('inserted');");
        // The names are outside ASCII so that a wrong text decoding shows up in the result. The
        // xhr-json page reads the last unit ("ニ:20") and the fetch-json page the first ("イチ");
        // that page also expects the content type application/json for this file. There is
        // deliberately no missing.json or missing.png: entries that ask for them expect a 404 or
        // an error event.
        Site.Write("/units.json", """{ "units": [{ "name": "イチ", "hp": 10 }, { "name": "ニ", "hp": 20 }] }""");
        // Expressions depend on the exact markup of this page. Its two script elements give the
        // expected script count of 2, and the list has no white space between its tags, so that
        // firstChild of #list is an li and not a text node. Reformatting the HTML can therefore
        // change answers.
        Site.Write("/table.html", TablePage);
    }

    /// <summary>The page the expressions run in.</summary>
    public const string TablePage = """
        <!DOCTYPE html><html><head><title>Table page</title><script src="report.js"></script></head>
        <body><div id="log" class="a b" data-unit-id="7" style="color: red; display: none"><p>one</p><p class="x">two</p></div>
        <ul id="list"><li>1</li><li>2</li></ul>
        <script>window.addEventListener('load', () => report('loaded'));</script></body></html>
        """;

    /// <summary>
    /// Must return a new view on every call, since NewView adds the result to the list that Dispose
    /// goes through. It is called from the tests and not from the constructor, so an override may
    /// use fields its own constructor sets.
    /// </summary>
    protected abstract IWebView CreateView();

    /// <summary>
    /// Handed to the ViewDriver with every view. The two subclasses give very different lengths,
    /// five seconds and 20 milliseconds, so a test in this class should wait for a condition
    /// through the driver and not count on a particular duration.
    /// </summary>
    protected abstract TimeSpan IdleWait { get; }

    /// <summary>
    /// xUnit calls this after each test, also when an assertion failed, so the tests need no
    /// cleanup of their own.
    /// </summary>
    public void Dispose()
    {
        // Views go before the site because a page that is still open may have requests running
        // against it.
        foreach (var view in views) view.Dispose();
        Site.Dispose();
        // No finalizer is declared here; the call matters only to a derived class that adds one.
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Gives a test a view that is ready to load pages, together with the driver that steps it and
    /// collects its messages. The view stays owned by this class, so callers must not dispose it.
    /// </summary>
    private (IWebView View, ViewDriver Driver) NewView()
    {
        var view = CreateView();
        // Recorded before the scheme is registered, so that the view is still disposed if
        // registration throws.
        views.Add(view);
        // Has to happen before the first Load: the pages' report function answers by navigating to
        // this scheme, and the tests wait for exactly those messages.
        view.RegisterScheme("unity-web-view");
        return (view, new ViewDriver(view, IdleWait));
    }

    /// <summary>
    /// Evaluates the table in one page without reloading, in table order, so entries share a
    /// document, a window and storage. An entry that leaves something behind can change a later
    /// answer: the sessionStorage entry expects a length of 0, which fails if an earlier one left a
    /// key. New entries should work on detached elements, or remove what they add, as the window
    /// listener entry does.
    /// </summary>
    [BackendFact]
    public async Task Expressions_give_the_browsers_answers()
    {
        var (view, driver) = NewView();
        view.Load(Site.Url("/table.html"));
        // The page reports from its load handler through a zero timeout, so this message proves
        // that loading is over. The entry that expects document.readyState to be "complete" relies
        // on this wait.
        await driver.Until(() => driver.Messages.Count == 1, "the table page");

        // Collecting the mismatches instead of asserting inside the loop lets a single run show
        // every entry on which a backend differs.
        var wrong = new List<string>();
        foreach (var (expression, expected) in Expressions)
        {
            // The data is the value after String(): a missing element arrives as "null" and a
            // length as "2". In the event order entry the first dispatch gives "oc,t2,ob" (outer
            // capture, target in phase 2, outer bubble). The second event does not bubble, so only
            // "oc,t2" follows.
            var (code, data) = await driver.Evaluate(expression);
            // A code other than "0" counts as a failure even if the data matches, so an expression
            // that should throw must catch the exception itself and return its name, as the '##'
            // selector entry does with "SyntaxError". The entry listing API names expects an empty
            // string; on failure the data names the APIs that are missing.
            if (code != "0" || data != expected) wrong.Add($"{expression}\n    expected \"{expected}\", got {code}:\"{data}\"");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Loads the small pages one after another in the same view. Globals such as 'order', 'ran' or
    /// 'errors' vanish with their document, so entries may reuse names, but they share one origin
    /// and thus its storage.
    /// </summary>
    [BackendFact]
    public async Task Pages_report_the_browsers_results()
    {
        var (view, driver) = NewView();
        var wrong = new List<string>();
        // Expected strings follow browser timing as well as values. In mutation-observer the four
        // changes happen in one handler, and the observer is called once afterwards with all four
        // records. The first title change has no old value and gives "attributes:0:title:", the
        // second gives "attributes:0:title:t", and the class change on the child is seen because
        // of subtree.
        foreach (var (name, body, expected) in Pages)
        {
            // The name doubles as the file name, and the cross-origin page replaces
            // 'cross-origin.html' in its own address, so renaming that entry means changing its
            // script too. The wrapper is also part of the results: parse-position counts
            // report.js, so document.scripts.length is 2 in its first inline script and 3 in its
            // second. Another script in this head would shift both numbers.
            Site.Write($"/{name}.html", $"<!DOCTYPE html><html><head><script src=\"report.js\"></script></head><body>{body}</body></html>");
            // Must come before Load. Otherwise the previous page's report would satisfy the wait
            // below at once, and clearing after Load could throw away a quick report of the new
            // page.
            driver.Messages.Clear();
            view.Load(Site.Url($"/{name}.html"));
            // Waits for the first report only; the name in the description tells which page of the
            // table was being waited for.
            await driver.Until(() => driver.Messages.Count > 0, $"the result of {name}");
            // A few extra frames give a wrong second report the chance to arrive. Pages such as
            // image-events and no-local-files call report from several handlers, of which just one
            // should fire.
            await driver.StepFrames(3);
            // Expected values are compared as plain text, for example "200:4:2:ニ:20", so the
            // percent-encoding added by report must already be undone in the message arguments.
            var values = driver.Messages.Select(m => m.Arguments["value"]).ToList();
            // The list pattern matches exactly one value, so a page that reports twice fails even
            // if the first value is right, and the text then shows both, as in got "a", "b".
            if (values is not [var value] || value != expected) wrong.Add($"{name}: expected \"{expected}\", got \"{string.Join("\", \"", values)}\"");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

/// <summary>
/// Inherits both tests, which xUnit runs again for this class with the embedded backend. A new
/// backend needs only another such subclass; tests and tables stay in the base class.
/// </summary>
public sealed class EmbeddedPageBehaviour : PageBehaviourContract
{
    protected override IWebView CreateView() => WebViewFactory.Create(new WebViewSettings { Backend = WebViewBackend.Embedded });

    protected override TimeSpan IdleWait => TimeSpan.FromSeconds(5);
}

/// <summary>
/// Runs the same tables on a real browser. Unlike the embedded class it also implements
/// IBackendAvailability, because the browser may be absent on the machine that runs the tests.
/// </summary>
public sealed class BrowserPageBehaviour : PageBehaviourContract, IBackendAvailability
{
    /// <summary>
    /// Static, so it can be read from the type without creating an instance, which would already
    /// set up a test site. The answer comes from BrowserBackend, as do the settings used below.
    /// </summary>
    public static string? Unavailable => BrowserBackend.Unavailable;

    protected override IWebView CreateView() => WebViewFactory.Create(BrowserBackend.Settings);

    /// <summary>
    /// Much shorter than the embedded backend's five seconds; this wait can pass many times while
    /// the browser loads one page.
    /// </summary>
    protected override TimeSpan IdleWait => TimeSpan.FromMilliseconds(20);
}
