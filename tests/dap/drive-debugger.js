// Drives kesta's script debugger through the Debug Adapter Protocol's own test client, against a headless run of
// examples/debugger started with --debug --debug-wait. Usage: node drive-debugger.js PORT PATH_OF_MAIN_LUA
// Prints one "ok - ..." line per checked step and "disconnected" at the end; exits 1 at the first failure.
'use strict';
const assert = require('assert');
const { DebugClient } = require('@vscode/debugadapter-testsupport');

const port = Number(process.argv[2]);
/**
 * Compared verbatim with the path in the stack frames, so it must be spelled as the debugger
 * reports it.
 */
const main = process.argv[3];
const source = { path: main };

// Lines of examples/debugger/Assets/Lua/Main.lua.
const ADVANCE_FIRST = 10; // s.frame = s.frame + 1
/**
 * The increment on the line before has already run here, so a breakpoint condition or log message
 * on this line sees the new s.frame.
 */
const ADVANCE_SECOND = 11; // s.score = s.score + #s.items
const EXPLODE = 16; // error(...)
const UPDATE_FIRST = 30; // local frame = advance(state, dt)
const UPDATE_SECOND = 31; // coroutine.resume(ticker)

/**
 * Called after a step's assertions, which throw on failure, so a printed line means the step
 * passed.
 */
function ok(what) {
    console.log('ok - ' + what);
}

/**
 * Fetched again after each stop: a frame id is valid only while the thread stays suspended. Index
 * 0 is the innermost call.
 */
async function topFrame(dc, threadId) {
    const trace = await dc.stackTraceRequest({ threadId });
    return trace.body.stackFrames[0];
}

/**
 * Takes two round trips: the frame's scopes give a reference, and that reference gives the
 * variables.
 */
async function scope(dc, frameId, name) {
    const scopes = await dc.scopesRequest({ frameId });
    const found = scopes.body.scopes.find(s => s.name === name);
    assert.ok(found, 'no scope ' + name);
    return (await dc.variablesRequest({ variablesReference: found.variablesReference })).body.variables;
}

function variable(list, name) {
    const v = list.find(x => x.name === name);
    assert.ok(v, 'no variable ' + name + ' among ' + list.map(x => x.name).join(', '));
    return v;
}

// Waits for the stop that a request causes; the wait starts first, as the event may arrive with the response.
async function act(dc, request, reason) {
    // A failed request or a wrong stop reason rejects the whole step.
    const [event] = await Promise.all([stopped(dc, reason), request()]);
    return event;
}

/**
 * Takes the next stop whatever its reason, so an unexpected one fails the run instead of being
 * passed over.
 */
async function stopped(dc, reason) {
    const event = await dc.waitForEvent('stopped', 15000);
    assert.strictEqual(event.body.reason, reason, 'stopped for ' + event.body.reason + ', expected ' + reason);
    return event;
}

async function run() {
    // Given a port, start() connects to a listening debugger instead of spawning an adapter, so
    // the runtime and program arguments play no part.
    const dc = new DebugClient('node', 'unused', 'kesta');
    dc.defaultTimeout = 15000;
    await dc.start(port);
    const init = await dc.initializeRequest({ adapterID: 'kesta', linesStartAt1: true, columnsStartAt1: true, pathFormat: 'path' });
    assert.ok(init.body.supportsConditionalBreakpoints && init.body.supportsLogPoints, 'capabilities');
    await dc.attachRequest({});
    // Breakpoints and exception filters go out before configurationDone, which ends the
    // configuration phase; the first stop relies on that order.
    await dc.setBreakpointsRequest({ source, breakpoints: [{ line: UPDATE_FIRST }] });
    await dc.setExceptionBreakpointsRequest({ filters: ['uncaught'] });
    // A line breakpoint in GameUpdate, its frame and its variables.
    let event = await act(dc, () => dc.configurationDoneRequest(), 'breakpoint');
    const threadId = event.body.threadId;
    let frame = await topFrame(dc, threadId);
    assert.strictEqual(frame.line, UPDATE_FIRST);
    assert.strictEqual(frame.name, 'GameUpdate');
    assert.strictEqual(frame.source.path, main);
    ok('stopped at the breakpoint in GameUpdate');

    const locals = await scope(dc, frame.id, 'Locals');
    assert.strictEqual(variable(locals, 'dt').type, 'number');
    ok('read the local dt = ' + variable(locals, 'dt').value);

    const upvalues = await scope(dc, frame.id, 'Upvalues');
    const stateVar = variable(upvalues, 'state');
    assert.ok(stateVar.variablesReference > 0, 'state expands');
    const fields = (await dc.variablesRequest({ variablesReference: stateVar.variablesReference })).body.variables;
    // Still 0 because this stop is in the first GameUpdate, before the line that calls advance has
    // run.
    assert.strictEqual(variable(fields, 'frame').value, '0');
    const items = variable(fields, 'items');
    const list = (await dc.variablesRequest({ variablesReference: items.variablesReference })).body.variables;
    // Checks order as well as content: array entries are named by their bracketed Lua index, from
    // 1, and strings keep their quotes.
    assert.deepStrictEqual(list.map(v => v.name + '=' + v.value), ['[1]="apple"', '[2]="pear"', '[3]="plum"']);
    ok('read the upvalue state and expanded its tables');

    const box = variable(upvalues, 'box');
    assert.strictEqual(box.type, 'SceneObject');
    assert.ok(box.variablesReference > 0, 'the host object expands');
    const members = (await dc.variablesRequest({ variablesReference: box.variablesReference })).body.variables;
    assert.strictEqual(variable(members, 'ActiveSelf').value, 'true');
    assert.strictEqual(variable(members, 'Name').value, '"Box"');
    ok('expanded the host object box: ' + members.map(m => m.name).join(', '));

    // Three items times 10 is the integer 30; adding dt * 0, a float, makes it 30.0. The result
    // thus shows that both the upvalue state and the local dt were resolved.
    let result = await dc.evaluateRequest({ expression: '#state.items * 10 + dt * 0', frameId: frame.id, context: 'watch' });
    assert.strictEqual(result.body.result, '30.0');
    // No frameId here, so the expression has only globals to work with.
    result = await dc.evaluateRequest({ expression: 'RuntimeContext.APP_NAME', context: 'repl' });
    assert.match(result.body.result, /^".+"$/);
    ok('evaluated expressions in the frame and in the console');

    const set = await dc.setVariableRequest({ variablesReference: stateVar.variablesReference, name: 'score', value: '1000' });
    assert.strictEqual(set.body.value, '1000');
    ok('set state.score');

    // Step over, into, out.
    await act(dc, () => dc.nextRequest({ threadId }), 'step');
    frame = await topFrame(dc, threadId);
    assert.strictEqual(frame.line, UPDATE_SECOND);
    ok('stepped over to line ' + frame.line);

    // Each request replaces the whole set for this source, so an empty list removes the
    // breakpoint.
    await dc.setBreakpointsRequest({ source, breakpoints: [] });
    await dc.setBreakpointsRequest({ source, breakpoints: [{ line: UPDATE_FIRST }] });
    // This update is already past the line, so the stop comes in the next GameUpdate.
    await act(dc, () => dc.continueRequest({ threadId }), 'breakpoint');
    await act(dc, () => dc.stepInRequest({ threadId }), 'step');
    frame = await topFrame(dc, threadId);
    assert.strictEqual(frame.line, ADVANCE_FIRST);
    assert.strictEqual(frame.name, 'advance');
    ok('stepped into advance');
    await act(dc, () => dc.nextRequest({ threadId }), 'step');
    assert.strictEqual((await topFrame(dc, threadId)).line, ADVANCE_SECOND);
    // Only the function name is checked after the return; the line reached is just printed.
    await act(dc, () => dc.stepOutRequest({ threadId }), 'step');
    frame = await topFrame(dc, threadId);
    assert.strictEqual(frame.name, 'GameUpdate');
    ok('stepped out to GameUpdate line ' + frame.line);

    // A conditional breakpoint, then a log point.
    await dc.setBreakpointsRequest({ source, breakpoints: [{ line: ADVANCE_SECOND, condition: 's.frame == 40' }] });
    // The breakpoint in GameUpdate was replaced by the conditional one, so the updates in between
    // run without stopping.
    await act(dc, () => dc.continueRequest({ threadId }), 'breakpoint');
    frame = await topFrame(dc, threadId);
    result = await dc.evaluateRequest({ expression: 's.frame', frameId: frame.id, context: 'watch' });
    assert.strictEqual(result.body.result, '40');
    ok('the conditional breakpoint stopped at frame 40');

    // A local set to nil stays the frame's: a global of the same name does not show through.
    const advanceLocals = (await dc.scopesRequest({ frameId: frame.id })).body.scopes.find(x => x.name === 'Locals');
    await dc.setVariableRequest({ variablesReference: advanceLocals.variablesReference, name: 'dt', value: 'nil' });
    // With the local nil and the global 7, a lookup that took nil for "not found" would answer 7
    // below.
    await dc.evaluateRequest({ expression: "rawset(_G, 'dt', 7)", frameId: frame.id, context: 'repl' });
    result = await dc.evaluateRequest({ expression: 'dt', frameId: frame.id, context: 'watch' });
    assert.strictEqual(result.body.result, 'nil');
    await dc.evaluateRequest({ expression: 'dt = 0.5', frameId: frame.id, context: 'repl' });
    result = await dc.evaluateRequest({ expression: 'dt * 2', frameId: frame.id, context: 'watch' });
    assert.strictEqual(result.body.result, '1.0');
    // Still 7, which proves that the assignment dt = 0.5 reached the local and not the global.
    result = await dc.evaluateRequest({ expression: "rawget(_G, 'dt')", frameId: frame.id, context: 'watch' });
    assert.strictEqual(result.body.result, '7');
    // Removes the test's global before the script runs on.
    await dc.evaluateRequest({ expression: "rawset(_G, 'dt', nil)", frameId: frame.id, context: 'repl' });
    ok('a nil local hides the global of its name; an assignment in the console changes the local');

    // Execution is stopped at frame 40 on this same line, so the new log point is hit at frames
    // 41, 42 and 43; the third hit is the first to satisfy >=3.
    await dc.setBreakpointsRequest({ source, breakpoints: [{ line: ADVANCE_SECOND, logMessage: 'log point: frame {s.frame} of {#s.items} items', hitCondition: '>=3' }] });
    const logged = dc.assertOutput('console', 'log point: frame 43 of 3 items\n', 15000);
    // The script error of frame 120 stops next.
    const failing = stopped(dc, 'exception');
    // Both waits are already pending, so neither the log output nor the exception stop can arrive
    // unnoticed.
    await dc.continueRequest({ threadId });
    await logged;
    // Sent while the script runs; without it the log point would go on writing each frame until
    // the error.
    await dc.setBreakpointsRequest({ source, breakpoints: [] });
    ok('the log point wrote its message (hit count 3)');

    event = await failing;
    assert.match(event.body.text, /fails on purpose at frame 120/);
    frame = await topFrame(dc, threadId);
    assert.strictEqual(frame.line, EXPLODE);
    assert.strictEqual(frame.name, 'explode');
    const info = await dc.exceptionInfoRequest({ threadId });
    // [\s\S]* spans line breaks, which a dot would not; explode must be listed before its caller
    // GameUpdate.
    assert.match(info.body.details.stackTrace, /in upvalue 'explode'[\s\S]*in function 'GameUpdate'/);
    ok('stopped at the script error: ' + event.body.text);

    // Pause and continue; the coroutine is among the threads.
    await dc.continueRequest({ threadId });
    // Lets the script run on for a moment after the error, so that the pause interrupts running
    // code.
    await new Promise(r => setTimeout(r, 300));
    await act(dc, () => dc.pauseRequest({ threadId }), 'pause');
    const threads = (await dc.threadsRequest()).body.threads;
    assert.ok(threads.some(t => t.name === 'main'), 'main thread');
    assert.ok(threads.some(t => t.name.startsWith('coroutine')), 'the coroutine: ' + JSON.stringify(threads));
    ok('paused; threads ' + threads.map(t => t.name).join(', '));
    await dc.continueRequest({ threadId });
    ok('continued');

    await dc.disconnectRequest({});
    dc.stopAdapter();
    console.log('disconnected');
}

// Any failed assertion or timeout in run() rejects and ends here with exit code 1. The explicit
// exits keep a still open connection from holding the process alive.
run().then(() => process.exit(0), e => {
    console.error('not ok - ' + (e && e.stack || e));
    process.exit(1);
});
