// The configuration editor: lists the newest version's parameters, conditions and experiments, edits them in
// forms, and saves the whole document as a new version. The server checks every save; this page only helps.
'use strict';
/**
 * Both pages carry this element, but a version's page gives only newest, so the other members can
 * be undefined here.
 */
const data = JSON.parse(document.getElementById('data').textContent);
/**
 * The one working copy: the forms change it in place, "Use this text" replaces it, and a save
 * sends it whole.
 */
let doc = data.document && typeof data.document === 'object' ? data.document : { remote_config: { parameters: [], conditions: [] }, experiments: [] };
/**
 * Stays fixed while the page is open, whatever is edited, because the server compares it with its
 * newest version. A successful save loads the page again and so picks up the new number.
 */
const base = data.version || 0;
let changed = false;
const $ = id => document.getElementById(id);

/**
 * Drives the tables and the forms. Each key is also the id of a table on the page, owner gives the
 * object holding the array and creates remote_config if it is missing, and fields pairs each
 * member with its input type. A member shown in neither list still survives an edit, because Apply
 * starts from a copy of the item.
 */
const kinds = {
  parameters: {
    title: 'parameter', owner: () => (doc.remote_config ??= {}), member: 'parameters',
    columns: ['id', 'key', 'value', 'description', 'conditions'],
    fields: [['id', 'number'], ['key', 'text'], ['description', 'text'], ['value', 'json'], ['conditions', 'json']],
    // A function rather than a shared object, so each new item gets arrays of its own.
    blank: id => ({ id, key: '', value: 0, description: '', conditions: [] }),
  },
  conditions: {
    title: 'condition', owner: () => (doc.remote_config ??= {}), member: 'conditions',
    columns: ['id', 'name', 'priority', 'segments', 'performed_events'],
    fields: [['id', 'number'], ['name', 'text'], ['priority', 'number'], ['segments', 'json'], ['performed_events', 'json']],
    blank: id => ({ id, name: '', priority: 1, segments: [], performed_events: [] }),
  },
  experiments: {
    title: 'experiment', owner: () => doc, member: 'experiments',
    columns: ['id', 'name', 'status', 'percentage', 'new_users_only', 'variants'],
    fields: [['id', 'number'], ['name', 'text'], ['description', 'text'], ['status', 'choice'], ['new_users_only', 'bool'],
      ['percentage', 'number'], ['segments', 'json'], ['performed_events', 'json'], ['variants', 'json']],
    // The two starting variants split the devices 50 and 50, adding up to 100.
    blank: id => ({
      id, name: '', description: '', status: 'running', new_users_only: false, percentage: 100, segments: [], performed_events: [],
      variants: [{ id: 1, name: 'control', percentage: 50, parameters: [] }, { id: 2, name: 'variant', percentage: 50, parameters: [] }],
    }),
  },
};

/**
 * With create false this only reads: a document without remote_config gives an empty list and
 * stays as it was, so drawing the page adds nothing to what would be saved. With create true the
 * array is put into the document, so that a push or splice on the result changes it.
 */
function list(kind, create) {
  const k = kinds[kind];
  // Calling owner() would create remote_config, so the reading path looks the object up directly.
  const owner = create ? k.owner() : (k.member === 'experiments' ? doc : doc.remote_config);
  if (!owner || !Array.isArray(owner[k.member])) {
    if (!create) return [];
    owner[k.member] = [];
  }
  return owner[k.member];
}

/**
 * Strings are shown without quotes and everything else as JSON. JSON.stringify gives undefined for
 * a missing member, which becomes an empty text here.
 */
function whole(value) {
  const text = typeof value === 'string' ? value : JSON.stringify(value);
  return text === undefined ? '' : text;
}

/**
 * 80 characters stay whole; 81 are cut to 77 plus three dots, 80 again.
 */
function shown(value) {
  const text = whole(value);
  return text.length > 80 ? text.slice(0, 77) + '...' : text;
}

/**
 * Uses textContent, so markup inside a document or a server's message is displayed and not
 * interpreted.
 */
function cell(row, text, tag = 'td') {
  const c = document.createElement(tag);
  c.textContent = text;
  row.appendChild(c);
  return c;
}

function button(text, onClick) {
  const b = document.createElement('button');
  b.type = 'button';
  b.textContent = text;
  b.addEventListener('click', onClick);
  return b;
}

/**
 * Redraws all three tables from doc instead of patching rows. The row buttons hold the index they
 * were drawn with, so a change to an array has to be followed by a render.
 */
function render() {
  for (const kind of Object.keys(kinds)) {
    const table = $(kind);
    table.replaceChildren();
    const head = document.createElement('tr');
    // Each column's class sets its width (the description gets the room); a cut value shows whole in its title.
    for (const c of kinds[kind].columns) cell(head, c, 'th').className = 'col-' + c;
    cell(head, '', 'th').className = 'col-actions';
    table.appendChild(head);
    list(kind, false).forEach((item, index) => {
      const row = document.createElement('tr');
      for (const c of kinds[kind].columns) {
        const td = cell(row, c === 'description' ? whole(item?.[c]) : shown(item?.[c]));
        td.className = 'col-' + c;
        td.title = whole(item?.[c]);
      }
      const actions = cell(row, '');
      actions.appendChild(button('edit', () => edit(kind, index)));
      actions.appendChild(button('remove', () => { list(kind, true).splice(index, 1); touched(); }));
      table.appendChild(row);
    });
  }
  // Overwrites the text area with the current document, including any typing there that was not
  // yet taken over with its button.
  $('whole').value = JSON.stringify(doc, null, 2);
  $('changes').textContent = changed ? 'Unsaved changes: save them as a new version below.' : 'No unsaved changes.';
}

/**
 * Call this after every change to doc; it is what keeps the tables, the JSON text and the unsaved
 * notice in step.
 */
function touched() {
  changed = true;
  render();
}

/**
 * Opens the form for the item at index, or for a new one when index is null. Nothing reaches doc
 * until Apply succeeds.
 */
function edit(kind, index) {
  const k = kinds[kind];
  const items = list(kind, false);
  // A new id is the highest integer id plus one: ids 1, 4 and the text "7" give 5, as text is not
  // counted, and an empty list gives 1.
  const original = index === null
    ? k.blank(items.reduce((m, i) => Math.max(m, Number.isInteger(i?.id) ? i.id : 0), 0) + 1)
    : items[index];
  const form = $('form');
  form.replaceChildren();
  const legend = document.createElement('h3');
  legend.textContent = (index === null ? 'New ' : 'Edit ') + k.title;
  form.appendChild(legend);
  const inputs = {};
  for (const [name, type] of k.fields) {
    const label = document.createElement('label');
    label.textContent = name + ' ';
    let input;
    if (type === 'json') {
      // A missing member is shown as null, which Apply can parse back; stringifying undefined
      // would leave text that is not JSON.
      input = document.createElement('textarea');
      input.rows = 6;
      input.value = JSON.stringify(original?.[name] ?? null, null, 2);
    } else if (type === 'choice') {
      input = document.createElement('select');
      for (const s of ['running', 'collecting', 'skipped']) input.add(new Option(s, s));
      input.value = original?.[name] ?? 'running';
    } else {
      input = document.createElement('input');
      if (type === 'bool') {
        input.type = 'checkbox';
        input.checked = original?.[name] === true;
      } else {
        input.value = original?.[name] ?? '';
      }
    }
    inputs[name] = [input, type];
    label.appendChild(input);
    form.appendChild(label);
  }
  const problem = document.createElement('p');
  problem.className = 'problem';
  form.appendChild(problem);
  form.appendChild(button('Apply', () => {
    // Works on a deep copy, so a field that fails to parse leaves the document untouched, and
    // members without a field in the form are carried over.
    const item = JSON.parse(JSON.stringify(original ?? {}));
    for (const [name, [input, type]] of Object.entries(inputs)) {
      if (type === 'json') {
        // Stops at the first bad field and leaves the form open with its typing kept.
        try { item[name] = JSON.parse(input.value); } catch (e) { problem.textContent = name + ' is not JSON: ' + e.message; return; }
      } else if (type === 'number') {
        // Left as text when it is not a number, so the server names the member at fault.
        const text = input.value.trim();
        // "50" becomes the number 50 and "5o" stays text. The empty check is needed because
        // Number('') is 0, which would turn a blank field into a zero.
        item[name] = text !== '' && Number.isFinite(Number(text)) ? Number(text) : text;
      } else if (type === 'bool') {
        item[name] = input.checked;
      } else {
        item[name] = input.value;
      }
    }
    // Creates the array when this is the first item of its kind.
    const target = list(kind, true);
    if (index === null) target.push(item); else target[index] = item;
    form.hidden = true;
    touched();
  }));
  form.appendChild(button('Cancel', () => { form.hidden = true; }));
  form.hidden = false;
  form.scrollIntoView();
}

/**
 * The list appears only for two or more problems; with a single one just the text is shown.
 */
function report(text, problems) {
  const status = $('status');
  status.replaceChildren();
  cell(status, text, 'p');
  if (problems && problems.length > 1) {
    const ul = document.createElement('ul');
    for (const p of problems) cell(ul, p, 'li');
    status.appendChild(ul);
  }
}

/**
 * Shared by save and restore. Both need the key and status elements on the page.
 */
async function send(path, body) {
  let response;
  try {
    // Throws when no answer arrives; an error status does not throw and is handled further down.
    // Pressing again repeats the same base: if base 7 was stored as 8 and the answer lost,
    // ConfigStore.Save finds equal content whose base is 7 and answers 8 without writing twice.
    response = await fetch(path, {
      method: 'POST',
      headers: { 'Content-Type': 'application/json', 'X-Admin-Key': $('key').value },
      body: JSON.stringify(body),
    });
  } catch (e) {
    report('No answer (' + e.message + '). A save that reached the service is kept once: press the button again, or reload to see the newest version. Your edits are still on this page.');
    return;
  }
  let answer = {};
  // An error answer may have no JSON body, so the status takes the place of its message.
  try { answer = await response.json(); } catch { answer = { error: 'the service answered ' + response.status + ' without a JSON body' }; }
  if (response.ok) {
    report('Saved as version ' + answer.version + (answer.saved ? '.' : ' (it was saved already).'));
    // Loading the editor again brings the new base and clears the unsaved state.
    location.href = '/config';
  } else {
    report(answer.error || ('the service answered ' + response.status), answer.problems);
  }
}

// A version's page has no such table, so this part is skipped there and only the restore buttons
// below are wired.
if ($('parameters')) {
  for (const kind of Object.keys(kinds)) $('add-' + kind).addEventListener('click', () => edit(kind, null));
  // Reads doc at the moment of the click, so a document replaced through the text area is the one
  // sent.
  $('save').addEventListener('click', () => send('/configs', { base_version: base, comment: $('comment').value, document: doc }));
  $('use-whole').addEventListener('click', () => {
    try {
      const parsed = JSON.parse($('whole').value);
      // typeof gives 'object' for null and for arrays as well, so both need their own test; null
      // and [1, 2] are refused before doc is replaced.
      if (parsed === null || typeof parsed !== 'object' || Array.isArray(parsed)) throw new Error('the document must be an object');
      doc = parsed;
      touched();
      report('The text is in use; save it to make it a version.');
    } catch (e) {
      report('The text is not a document: ' + e.message);
    }
  });
  render();
}
// The path names the version to bring back and the body the newest one when the page was built:
// restoring 3 under newest 7 posts to /configs/3/restore with base 7.
for (const b of document.querySelectorAll('[data-restore]')) {
  b.addEventListener('click', () => send('/configs/' + b.dataset.restore + '/restore', { base_version: data.newest || 0 }));
}
